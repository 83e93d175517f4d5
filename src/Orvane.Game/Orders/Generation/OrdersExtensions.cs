/*
 * Reads the order generation tables, most of which are lists of rows keyed by a starting level.
 * Step picks the row in force for a level, and the GetValue and GetValues overloads wrap it with a
 * fallback for levels below the first row. Weighted does the random draws behind the
 * ChooseOneOfOptions overloads. A typical path picks the row for the level, then an entry by
 * difficulty or sequence, then draws from its list. The methods keep no state, and the lists they
 * return can be the configuration's own, so callers must not change them.
 */
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The lookups of the order tables by PAZ level, difficulty and sequence, and the weighted draws over them.</summary>
public static partial class OrdersExtensions
{
    /// <summary>The row with the largest key not above the value, the rows standing in ascending key order.</summary>
    public static T? Step<T>(IReadOnlyList<T> rows, Func<T, uint> key, uint value)
        where T : class
    {
        // With keys 1, 5 and 10, a value of 7 stops at 10 and returns the row of 5, 0 returns
        // null, and 12 runs past the end to the last row. Among equal keys the last row wins.
        for (var i = 0; i < rows.Count; i++)
            if (key(rows[i]) > value)
                return i == 0 ? null : rows[i - 1];
        return rows.Count == 0 ? null : rows[^1];
    }

    /// <summary>
    /// Follows the same rule as Step but yields 0 below the first row.
    /// </summary>
    public static uint GetAmount(List<ConfOrdersPoolSize> rows, uint curLevel)
    {
        uint amount = 0;
        foreach (var row in rows)
        {
            if (row.paz_level > curLevel)
                break;
            amount = row.amount;
        }
        return amount;
    }

    public static uint GetValue(List<ConfOrderUniquenessHitsLimit> rows, uint curLevel) =>
        Step(rows, r => r.paz_level, curLevel)?.amount ?? 0;

    public static uint GetValue(List<ConfOrderUniquenessHitsLimit> rows, uint curLevel, uint sequenceId)
    {
        uint amount = 0;
        // Filtering comes before the level check, so the break sees only this sequence's rows, and
        // levels need to ascend only within one sequence.
        foreach (var row in rows.Where(r => r.sequence == sequenceId))
        {
            if (row.paz_level > curLevel)
                break;
            amount = row.amount;
        }
        return amount;
    }

    public static uint GetValue(List<ConfSpecialOrderDifficulty> rows, uint curLevel) =>
        Step(rows, r => r.paz_level, curLevel)?.difficulty ?? 0;

    public static ConfOrderGeneratorSequencesChance? GetValue(
        List<ConfOrderGeneratorSequencesChance> rows,
        uint curLevel
    ) => Step(rows, r => r.paz_level, curLevel);

    public static ConfSequencesPozHitLimiter? GetValue(List<ConfSequencesPozHitLimiter> rows, uint curLevel) =>
        Step(rows, r => r.paz_level, curLevel);

    public static ConfBlankPool? GetValue(List<ConfBlankPool> rows, uint curLevel) =>
        Step(rows, r => r.paz_level, curLevel);

    public static List<ConfOrderItemDifficultyRangeItem> GetRanges(
        List<ConfOrderItemDifficultyRange> rows,
        uint curLevel
    ) => Step(rows, r => r.paz_level, curLevel)?.values ?? [];

    public static List<ConfOrderDifficultyMaxLimitItem> GetValues(
        List<ConfOrderDifficultyMaxLimit> rows,
        uint curLevel
    ) => Step(rows, r => r.paz_level, curLevel)?.values ?? [];

    public static List<ConfOrderFillmentByDifficultyItem> GetValues(
        List<ConfOrderFillmentByDifficulty> rows,
        uint curLevel
    ) => Step(rows, r => r.paz_level, curLevel)?.values ?? [];

    public static List<ConfNumberOfTasksInOrderItem> GetValues(List<ConfNumberOfTasksInOrder> rows, uint curLevel) =>
        Step(rows, r => r.paz_level, curLevel)?.values ?? [];

    /// <summary>
    /// The key here is the summed difficulty, not the level; a sum below the first row gives 0
    /// seconds.
    /// </summary>
    public static uint GetDuration(List<ConfOrderDurationByDifficulty> rows, uint difficulty) =>
        Step(rows, r => r.difficulties_sum, difficulty)?.sec ?? 0;

    /// <summary>
    /// Matches the sequence exactly and takes the first such row; 0 means no minimum is configured.
    /// </summary>
    public static uint GetValue(List<ConfOrderSequenceMinDifficulties> rows, uint sequenceId) =>
        rows.FirstOrDefault(r => r.sequence == sequenceId)?.min_difficulty ?? 0;

    public static uint GetLimit(List<ConfOrderDifficultyMaxLimitItem> rows, EnumOrderDifficulty difficulty) =>
        rows.FirstOrDefault(r => r.difficulty == difficulty)?.value ?? 0;

    public static List<ConfOrderDifficultyChance> GetValues(
        List<ConfOrderFillmentByDifficultyItem> rows,
        EnumOrderDifficulty difficulty
    ) => rows.FirstOrDefault(r => r.difficulty == difficulty)?.fill_with ?? [];

    /// <summary>The bounds of the last row of that difficulty; 0 and 0 without one.</summary>
    public static void GetLimits(
        List<ConfOrderItemDifficultyRangeItem> rows,
        EnumOrderDifficulty difficulty,
        out uint min,
        out uint max
    )
    {
        min = max = 0;
        foreach (var row in rows.Where(r => r.difficulty == difficulty))
        {
            // The check must precede the indexing, because a range without exactly two bounds is a
            // configuration error.
            CheckRange(row, difficulty);
            min = row.range[0];
            max = row.range[1];
        }
    }

    /// <summary>
    /// Both bounds are inclusive and the first matching row wins, so with ranges 0 to 10 and 10 to
    /// 20 a difficulty of 10 belongs to the first. A value in no range falls back to VeryEasy.
    /// </summary>
    public static EnumOrderDifficulty GetDifficulty(List<ConfOrderItemDifficultyRangeItem> rows, uint difficulty)
    {
        foreach (var row in rows)
        {
            CheckRange(row, difficulty);
            if (row.range[0] <= difficulty && difficulty <= row.range[1])
                return row.difficulty;
        }
        return EnumOrderDifficulty.VeryEasy;
    }

    /// <summary>
    /// Each row's value acts as the lower threshold of its difficulty, and rows must ascend. With
    /// thresholds 10, 20 and 30, a value of 25 takes the row of 20, and 9 stays VeryEasy.
    /// </summary>
    public static EnumOrderDifficulty GetDifficulty(List<ConfOrderDifficultyMaxLimitItem> rows, uint difficultyValue)
    {
        var result = EnumOrderDifficulty.VeryEasy;
        foreach (var row in rows)
        {
            if (row.value > difficultyValue)
                break;
            result = row.difficulty;
        }
        return result;
    }

    public static EnumOrderDifficulty GetDifficulty(
        BaseOrder blank,
        uint level,
        List<ConfOrderDifficultyMaxLimit> rows
    ) => GetDifficulty(GetValues(rows, level), blank.GetDifficulty());

    /// <summary>
    /// VeryEasy is the result when the list is empty or its weights are all 0.
    /// </summary>
    public static EnumOrderDifficulty ChooseOneOfOptions(List<ConfOrderDifficultyChance> rows, IM2Random rand) =>
        Weighted(rows, r => r.p, rand)?.difficulty ?? EnumOrderDifficulty.VeryEasy;

    public static EnumOrderDifficulty GetRandDifficulty(
        List<ConfOrderFillmentByDifficultyItem> rows,
        EnumOrderDifficulty difficulty,
        IM2Random rand
    ) => ChooseOneOfOptions(GetValues(rows, difficulty), rand);

    /// <summary>The largest fallback difficulty of the ladder strictly below the current one.</summary>
    public static EnumOrderDifficulty GetReducedDifficulty(
        List<ConfOrderFillmentByDifficultyItem> rows,
        EnumOrderDifficulty difficultyOrder,
        EnumOrderDifficulty curDifficulty
    )
    {
        // None is both the starting floor and the answer when no listed difficulty is lower. The
        // comparison uses the numeric order of the enum and ignores the weights: entries numbered
        // 1, 2 and 4 with a current 4 give 2.
        var result = EnumOrderDifficulty.None;
        foreach (var chance in GetValues(rows, difficultyOrder))
            if (chance.difficulty < curDifficulty && chance.difficulty > result)
                result = chance.difficulty;
        return result;
    }

    /// <summary>
    /// An order gets one task when there is nothing to draw from.
    /// </summary>
    public static uint ChooseOneOfOptions(List<ConfNumberOfTasksInOrderItem> rows, IM2Random rand) =>
        Weighted(rows, r => r.p, rand)?.amount ?? 1;

    /// <summary>A sequence drawn by weight; 0 when there is nothing to draw.</summary>
    public static uint ChooseOneOfOptions(List<ConfOrderGeneratorSequencesChanceItem> rows, IM2Random rand) =>
        Weighted(rows, r => r.p, rand)?.sequence ?? 0;

    /// <summary>A sequence drawn by weight among those not ignored; the ignored ones count neither in the sum nor the walk.</summary>
    public static uint ChooseOneOfOptions(
        List<ConfOrderGeneratorSequencesChanceItem> rows,
        IM2Random rand,
        List<uint> ignoreList
    ) => Weighted(rows.Where(r => !ignoreList.Contains(r.sequence)).ToList(), r => r.p, rand)?.sequence ?? 0;

    /// <summary>
    /// Without a row the answer is 0 and no random number is consumed.
    /// </summary>
    public static uint GetRandomSequenceId(ConfOrderGeneratorSequencesChance? chance, IM2Random rand) =>
        chance is null ? 0 : ChooseOneOfOptions(chance.values, rand);

    public static uint GetRandomSequenceId(
        ConfOrderGeneratorSequencesChance? chance,
        IM2Random rand,
        List<uint> ignoreList
    ) => chance is null ? 0 : ChooseOneOfOptions(chance.values, rand, ignoreList);

    public static bool ContainsSequence(List<ConfOrderGeneratorSequencesChanceItem> rows, uint sequenceId) =>
        rows.Exists(r => r.sequence == sequenceId);

    /// <summary>A new row of the same level and bag ratio whose list holds the same entries.</summary>
    public static ConfOrderGeneratorSequencesChance Clone(ConfOrderGeneratorSequencesChance row) =>
        new()
        {
            paz_level = row.paz_level,
            shuffle_bag_size_ratio = row.shuffle_bag_size_ratio,
            values = [.. row.values],
        };

    /// <summary>
    /// The table made cumulative: each level keeps its own entries and inherits, after them, those of the level
    /// before it for sequences it does not list itself.
    /// </summary>
    public static List<ConfOrderGeneratorSequencesChance> GetValue(List<ConfOrderGeneratorSequencesChance> rows)
    {
        var result = new List<ConfOrderGeneratorSequencesChance>();
        foreach (var row in rows)
        {
            // The copy has its own list, so adding inherited entries leaves the configuration
            // untouched, though the entries themselves are shared.
            var copy = Clone(row);
            if (result.Count > 0)
                foreach (var inherited in result[^1].values)
                    if (!ContainsSequence(row.values, inherited.sequence))
                        copy.values.Add(inherited);
            result.Add(copy);
        }
        return result;
    }

    public static uint GetOrderPriority(ConfM2OrderGenerationSettings settings, string orderId) =>
        Priority(settings.order_priorities, orderId);

    public static uint GetCompletedOrderPriority(ConfM2OrderGenerationSettings settings, string orderId) =>
        Priority(settings.completed_order_priorities, orderId);

    /// <summary>Sums the weights, draws 1 to the sum and takes the row where the running subtraction reaches 0.</summary>
    public static T? Weighted<T>(IReadOnlyList<T> rows, Func<T, uint> weight, IM2Random rand)
        where T : class
    {
        // The sum is a long so that large uint weights cannot overflow it.
        long sum = 0;
        foreach (var row in rows)
            sum += weight(row);
        if (rows.Count == 0 || sum == 0)
            return null;
        // The upper bound is exclusive, hence the added 1, and it is capped to fit an int.
        long a = rand.GetRandomRange(1, (int)Math.Min(sum + 1, int.MaxValue));
        foreach (var row in rows)
        {
            a -= weight(row);
            // With weights 2, 0 and 3, draws 1 and 2 take the first row and 3 to 5 the third. A
            // row of weight 0 is never taken, as the remainder is still positive when it is
            // reached.
            if (a <= 0)
                return row;
        }
        return rows[^1];
    }

    /// <summary>
    /// Returns 0 for a slot the blank does not fill, which the saved form uses as its empty mark.
    /// </summary>
    public static uint GetTaskId(BaseOrder blank, int index) => index < blank.Tasks.Count ? blank.Tasks[index].Id : 0;

    /// <summary>
    /// An entry with the exact order id wins even if its priority is 0; the default serves only ids
    /// without an entry.
    /// </summary>
    private static uint Priority(ConfOrdersPriorities priorities, string orderId) =>
        priorities.priorities.FirstOrDefault(p => p.id == orderId)?.priority ?? priorities.default_priority;

    private static void CheckRange(ConfOrderItemDifficultyRangeItem row, object value)
    {
        if (row.range.Count != 2)
            throw new InvalidOperationException($"Error in items_difficulty_ranges for {value} {row.range.Count}");
    }
}
