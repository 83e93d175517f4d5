namespace Orvane.Core;

/// <summary>A rate gate for periodic work: passes at most once per interval, and always the first time.</summary>
public sealed class TimeIntervalFlag(double interval)
{
    public double Interval { get; set; } = interval;

    public double LastStamp { get; set; }

    public bool Passed(double stamp)
    {
        if (LastStamp != 0 && stamp - LastStamp <= Interval)
            return false;
        LastStamp = stamp;
        return true;
    }
}
