using System.Diagnostics;

namespace Orvane.Core;

/// <summary>Logs how long a block took, from construction to disposal.</summary>
public sealed class ProfilingTimer : IDisposable
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private readonly string _tag;
    private readonly ICallback? _callback;

    public ProfilingTimer(string tag, ICallback? callback = null)
    {
        _tag = tag;
        _callback = callback;
    }

    public void Dispose()
    {
        _stopwatch.Stop();
        if (Log.Writes(Orvane.Engine.LogLevel.Info))
            Log.LogWriter.Debug("[{0}] RunTime milliseconds: {1}", _tag, _stopwatch.Elapsed.TotalMilliseconds);
        _callback?.OnTimerDone(_stopwatch.Elapsed);
        StartupSteps.Mark(_tag);
    }

    /// <summary>Receives the elapsed time when the timer ends.</summary>
    public interface ICallback
    {
        void OnTimerDone(TimeSpan elapsed);
    }
}
