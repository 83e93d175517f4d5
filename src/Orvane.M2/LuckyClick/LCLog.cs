using Orvane.Core;

namespace Orvane.M2;

/// <summary>The lucky click's decision log: lines gather during a tap and go out together, newest first.</summary>
public class LCLog(string tag)
{
    private readonly TaggedLogger _logger = new(tag, true);
    private string _invertedLog = "";
    private string _log = "";

    /// <summary>The lines of the last flushed tap, oldest first.</summary>
    public string LastLog { get; private set; } = "";

    public void Add(string message)
    {
        _invertedLog = message + "\n" + _invertedLog;
        _log = _log + "\n" + message;
    }

    public void ShowDebug()
    {
        _logger.Debug(_invertedLog);
        LastLog = _log;
        _invertedLog = "";
        _log = "";
    }

    public void Reset()
    {
        _invertedLog = "";
        _log = "";
        LastLog = "";
    }
}
