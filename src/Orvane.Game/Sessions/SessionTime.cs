namespace Orvane.Game.Sessions;

/// <summary>The two stored forms of a session time: Unix seconds, and the tick form of older saves.</summary>
public static class SessionTime
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    /// <summary>Whole Unix seconds of a local time, truncated toward zero; the minimum time stays representable.</summary>
    public static long ToUnix(DateTime local) => (long)(local.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;

    public static DateTime FromUnix(long seconds)
    {
        var min = (long)(DateTime.MinValue - DateTime.UnixEpoch).TotalSeconds;
        var max = (long)(DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds;
        return DateTime.UnixEpoch.AddSeconds(Math.Clamp(seconds, min, max)).ToLocalTime();
    }

    /// <summary>The two highest bits give the kind (0 unspecified, 1 UTC, 2 local with UTC ticks); the rest are ticks.</summary>
    public static DateTime FromTicks(long value)
    {
        var ticks = Math.Min(value & TicksMask, DateTime.MaxValue.Ticks);
        return ((ulong)value >> 62) switch
        {
            1 => new DateTime(ticks, DateTimeKind.Utc).ToLocalTime(),
            2 => new DateTime(ticks, DateTimeKind.Utc).ToLocalTime(),
            _ => new DateTime(ticks, DateTimeKind.Unspecified),
        };
    }
}
