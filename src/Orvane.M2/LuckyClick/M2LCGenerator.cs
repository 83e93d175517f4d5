/*
 * Turns a lucky tap into a prototype id by working in levels of one item sequence. GetNewItemId
 * finds the highest level the generator can give, adds a delta from ItemLevelDelta, applies the
 * end of the sequence and any limit from active parts, and looks the level up. The public
 * properties describe the latest call, so read them before the next one. Each step also writes to
 * the log shared through the persistent data.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>
/// Picks the new item of a lucky tap: the generator's top level of the sequence plus a drawn level delta, capped at
/// the sequence's end and at what the orders ask for when a part says so.
/// </summary>
public class M2LCGenerator(M2RandomGenerator random, ConfM2LuckyClickOption conf, M2LuckyClickPersistent data)
{
    /// <summary>
    /// Parts are asked for IsActive on each call. Their order matters only for the delta table,
    /// where the last active one wins.
    /// </summary>
    private readonly List<IM2LCGeneratorPart> _parts = [];

    public int MaxItemLevelInGenerator { get; private set; }

    public uint LevelDelta { get; private set; }

    /// <summary>
    /// A flag, not a level: 1 when a part's limit lowered the result, otherwise 0.
    /// </summary>
    public uint UsedLevelLimit { get; private set; }

    public bool BestLevelDelta { get; private set; }

    private LCLog Log => data.Logger;

    public void AddPart(IM2LCGeneratorPart part) => _parts.Add(part);

    /// <summary>The prototype id of the new item, 0 for none.</summary>
    public uint GetNewItemId(IM2Item m2Item, M2ItemSequence sequence)
    {
        // Cleared first because a tap without a delta row, or with a drawn delta of 0, does not
        // set it again.
        BestLevelDelta = false;
        var top = M2LuckyClickExtensions.MaxItemInSpawnerForLuckyClick(m2Item, sequence);
        MaxItemLevelInGenerator = top == 0 ? 0 : sequence.GetLevel(top);
        Log.Add($"макc уровень предмета, который может заспаунить генератор: {MaxItemLevelInGenerator}");
        LevelDelta = ItemLevelDelta(sequence.Id);
        // Added as long so that a large delta cannot overflow before the sequence length caps it.
        // Top level 5 with delta 3 in a sequence of 7 gives 7.
        var b = (int)Math.Min(MaxItemLevelInGenerator + (long)LevelDelta, sequence.Count);
        var c = GetLevelLimit(sequence.Id);
        int target;
        // The limit can only lower the level, even below the generator's own top: with b = 7, a
        // limit of 4 gives 4, while 7 or more changes nothing.
        if (c > 0 && c < b)
        {
            UsedLevelLimit = 1;
            Log.Add($"Применили лимит максимального уровеня предмета этой линейки в заказе: {c}");
            Log.Add(
                string.Format(
                    "итоговый уровень {0}, т.к дельта уровня: {1} для линейки {2}, предметов в линейке: {3}",
                    c,
                    LevelDelta,
                    sequence.Strid,
                    sequence.Count
                )
            );
            target = c;
        }
        else
        {
            UsedLevelLimit = 0;
            Log.Add(
                string.Format(
                    "итоговый уровень {0}, т.к дельта уровня: {1} для линейки {2}, предметов в линейке: {3}, в заказах нет этой линейки",
                    b,
                    LevelDelta,
                    sequence.Strid,
                    sequence.Count
                )
            );
            // Reached when the sequence is empty, or when the generator has no item of it and the
            // delta is 0; the index below would then be negative.
            if (b < 1)
                return 0;
            target = b;
        }
        // Levels count from 1, the sequence's index from 0.
        return sequence[target - 1];
    }

    private int GetLevelLimit(uint sequenceId)
    {
        var limit = -1;
        foreach (var part in _parts)
            if (part is IM2LCLevelLimitPart levels && part.IsActive())
            {
                var value = levels.GetLevelLimit(sequenceId);
                // The smallest positive limit wins: 6, 0 and 4 give 4, and -1 remains when no part
                // sets one.
                if (value > 0 && (limit < 0 || value < limit))
                    limit = value;
            }
        return limit;
    }

    private uint ItemLevelDelta(uint sequenceId)
    {
        var table = conf.item_level_delta;
        foreach (var part in _parts)
            if (part is IM2LCItemLevelDeltaPart deltas && part.IsActive())
                table = deltas.DeltaChances();
        var entry = ItemLevelDeltaConf(table, sequenceId);
        return entry is null || entry.items.Count == 0 ? 0 : GetDelta(entry.items);
    }

    /// <summary>
    /// The first row for the sequence wins; failing that, the last row with sequence 0 serves as
    /// the default, and null means neither exists.
    /// </summary>
    public static ConfM2DeltaChanceForSequence? ItemLevelDeltaConf(
        List<ConfM2DeltaChanceForSequence> table,
        uint sequenceId
    ) => table.FirstOrDefault(e => e.sequence == sequenceId) ?? table.LastOrDefault(e => e.sequence == 0);

    private uint GetDelta(List<ConfM2DeltaChance> rows)
    {
        var weights = "веса LevelDelta: ";
        foreach (var row in rows)
            weights = $"{weights} {row.delta}:{row.chance}";
        // Max throws on an empty list, so the caller checks for rows first.
        var best = rows.Max(r => r.delta);
        // Forcing takes the largest delta whatever its chance and makes no random draw.
        if (data.ForceBestLuckyClick)
        {
            BestLevelDelta = true;
            Log.Add($"{weights}. дельта уровня = {best} из-за дебаг-форса (лучшая ли дельта: {BestLevelDelta}). ");
            return best;
        }
        var drawn = random.ChooseWeighted(rows, r => r.chance);
        if (drawn is null || drawn.delta == 0)
            return 0;
        BestLevelDelta = drawn.delta == best;
        Log.Add($"{weights}. вытащили рандомную дельту уровня = {drawn.delta} (лучшая ли дельта: {BestLevelDelta}). ");
        return drawn.delta;
    }
}
