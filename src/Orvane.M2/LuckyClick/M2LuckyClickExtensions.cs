using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The lucky click's shared lookups: the generator's top item of a sequence and the economy limiter rows.</summary>
public static class M2LuckyClickExtensions
{
    /// <summary>The generator whose drops a lucky tap looks at: the improved one while the ultra mode works on it.</summary>
    public static ProtoM2ItemSpawner? GetSpawnerForLuckyClick(IM2Item item) =>
        (M2Extensions.GetComponent<M2UltraModeModifier>(item)?.ImprovedItem.Proto ?? item.Proto) as ProtoM2ItemSpawner;

    /// <summary>The highest item of the sequence among the generator's random options, 0 when it has none.</summary>
    public static uint MaxItemInSpawnerForLuckyClick(IM2Item item, M2ItemSequence sequence) =>
        GetSpawnerForLuckyClick(item) is { } spawner
            ? MaxItemWithLevelInSpawner(spawner.internal_random_spawner.spawns, sequence).ProtoId
            : 0;

    public static (uint ProtoId, int Level) MaxItemWithLevelInSpawner(
        IReadOnlyList<ConfM2RandomOption> options,
        M2ItemSequence sequence
    )
    {
        (uint ProtoId, int Level) best = (0, 0);
        foreach (var option in options)
        {
            if (option.one_of.Count > 0)
            {
                var inner = MaxItemWithLevelInSpawner(option.one_of, sequence);
                if (inner.Level > best.Level)
                    best = inner;
            }
            if (option.p == 0 || option.amount < 1 || option.proto_id == 0)
                continue;
            var level = sequence.GetLevel(option.proto_id);
            if (level > best.Level)
                best = (option.proto_id, level);
        }
        return best;
    }

    public static ConfLCEconomyChanceLimiter? EconomyChanceLimiter(ConfM2LuckyClickOption conf, uint sequenceId) =>
        conf.economy_chance_limiter.FirstOrDefault(l => l.sequence == sequenceId)
        ?? conf.economy_chance_limiter.LastOrDefault(l => l.sequence == 0);

    public static ConfLCEconomyChanceLimiterItem? EconomyChanceLimiterItem(
        ConfM2LuckyClickOption conf,
        uint sequenceId,
        long level
    ) => RowForLevel(EconomyChanceLimiter(conf, sequenceId)?.items ?? [], r => r.since_xp_level, level);

    public static float TargetEconomy(ConfM2LuckyClickOption conf, uint sequenceId, long level) =>
        EconomyChanceLimiterItem(conf, sequenceId, level)?.target_economy ?? 0;

    public static float ChanceDiscount(ConfM2LuckyClickOption conf, uint sequenceId, long level) =>
        EconomyChanceLimiterItem(conf, sequenceId, level)?.chance_discount ?? 0;

    public static float EconomyDropPerClick(ConfM2LuckyClickOption conf, uint sequenceId, long level) =>
        EconomyChanceLimiterItem(conf, sequenceId, level)?.economy_drop_per_click ?? 0;

    /// <summary>The row of a level table for a level: an equal row at once, else the last row below it.</summary>
    public static T? RowForLevel<T>(IEnumerable<T> rows, Func<T, uint> since, long level)
        where T : class
    {
        T? taken = null;
        foreach (var row in rows)
        {
            if (since(row) == level)
                return row;
            if (since(row) > level)
                break;
            taken = row;
        }
        return taken;
    }
}
