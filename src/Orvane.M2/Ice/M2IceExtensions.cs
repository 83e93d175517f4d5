using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Level-stepped lookups of the ice configuration.</summary>
public static class M2IceExtensions
{
    /// <summary>The lifetime of the row with the greatest difficulty not above the item's; 1 s when none qualifies.</summary>
    public static uint GetLifeTimeSeconds(ConfM2Ice conf, Func<uint, long> difficulty, uint itemId)
    {
        var d = difficulty(itemId);
        ConfIceLifetime? best = null;
        foreach (var row in conf.ice_lifetime_period)
            if (row.from_difficulty <= d && (best is null || row.from_difficulty > best.from_difficulty))
                best = row;
        return best?.limetime_seconds ?? 1;
    }

    public static uint GetValue(List<ConfDeltaLevelPair> rows, long level)
    {
        ConfDeltaLevelPair? best = null;
        foreach (var row in rows)
            if (row.since_xp_level <= level && (best is null || row.since_xp_level > best.since_xp_level))
                best = row;
        return best?.min_delta ?? 0;
    }
}
