namespace Orvane.Calendar.Server.Tests;

/// <summary>
/// A play of many days against a server: it runs when TIRRA_LONG_PLAYS is set (any value), and is skipped
/// otherwise, since one play takes the better part of an hour on a busy machine.
/// </summary>
public sealed class LongPlayFactAttribute : FactAttribute
{
    public LongPlayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TIRRA_LONG_PLAYS")))
            Skip = "a long play: set TIRRA_LONG_PLAYS to run it";
    }
}
