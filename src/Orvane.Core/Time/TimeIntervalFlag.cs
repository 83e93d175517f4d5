namespace Orvane.Core;

/// <summary>A rate gate for periodic work: passes at most once per interval, and always the first time.</summary>
public sealed class TimeIntervalFlag(double interval)
{
    private bool _started;

    public double Interval { get; set; } = interval;

    public double LastStamp { get; set; }

    // Whether a stamp has passed yet is kept apart from the stamp itself: a clock that starts at zero passes its first
    // stamp at zero, and the interval runs from there like from any other.
    public bool Passed(double stamp)
    {
        if (_started && stamp - LastStamp <= Interval)
            return false;
        _started = true;
        LastStamp = stamp;
        return true;
    }
}
