namespace Orvane.IAP;

/// <summary>The billing library's own log sink; the game gives it one that also reports errors remotely.</summary>
public interface ILogger
{
    void Debug(string msg);

    void Warn(string msg);

    void Error(string msg);
}

/// <summary>A billing log that drops everything, until the game sets its own.</summary>
public sealed class NullLogger : ILogger
{
    public void Debug(string msg) { }

    public void Warn(string msg) { }

    public void Error(string msg) { }
}
