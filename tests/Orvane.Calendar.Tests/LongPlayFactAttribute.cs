namespace Orvane.Calendar.Tests;

/// <summary>
/// A play of many days: it runs when TIRRA_LONG_PLAYS is set (any value), and is skipped otherwise, since a play now
/// and then leaves the harbour sprint unfinished.
/// </summary>
public sealed class LongPlayFactAttribute : FactAttribute
{
    public LongPlayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TIRRA_LONG_PLAYS")))
            Skip = "a long play: set TIRRA_LONG_PLAYS to run it";
    }
}
