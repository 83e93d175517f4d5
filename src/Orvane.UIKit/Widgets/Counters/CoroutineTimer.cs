using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Counters;

/// <summary>A run of a given length on the scaled game clock: <see cref="T"/> goes from 0 to 1 over it and on beyond.</summary>
public readonly struct CoroutineTimer
{
    private readonly float _durationFactor;
    public readonly float Duration;
    public readonly float StartTime;
    public readonly float EndTime;

    public CoroutineTimer(float duration)
    {
        Duration = duration;
        _durationFactor = duration > 0 ? 1 / duration : 1;
        StartTime = Now;
        EndTime = StartTime + duration;
    }

    /// <summary>The share of the run behind us; not held at 1. A default timer stays at 0.</summary>
    public float T => _durationFactor == 0 ? 0 : (Now - StartTime) * _durationFactor;

    public bool IsCompleted => Now > EndTime;

    private static float Now => (float)(World.Current?.Time.Time ?? 0);
}
