/*
 * Manages the balance of demand points, which is stored in OrderGeneratorLimits and not here.
 * Initial, daily and completion points enter through Add, which stops at the cap for the current
 * level; Spend takes points out and stops at 0. ChangeOptions must supply the options first, since
 * the cap and the restore amounts are read from them. The static helpers pick the config row for a
 * level on each call, so a level change takes effect without any refresh.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The demand points, kept in the generation limits, with their cap and daily restore.</summary>
public sealed class OrderDemandPoints(
    OrderGeneratorLimits limits,
    ConfOrderDemand conf,
    IActiveOrderPoolLevels pazLevels,
    MergeTaggedLogger logger
)
{
    private ConfOrderDemandOption _option = new();

    public float CurPoints => limits.OrderDemandPoints;

    public void ChangeOptions(ConfOrderDemandOption option) => _option = option;

    public uint GetMaxLimit() => OrderDemandExtensions.PointsMaxLimit(_option.points_limits, pazLevels.CurLevel);

    /// <summary>
    /// A balance above the cap counts as full too; that happens when new options or another level
    /// bring a lower cap.
    /// </summary>
    public bool IsMaxLimit(uint maxLimit) =>
        CurPoints > maxLimit || OrderDemandExtensions.Approximately(CurPoints, maxLimit);

    public void CheckDayRestore()
    {
        // A restore time of 0 marks a player who has had no grant yet. They get the initial points
        // and the cooldown starts; the return keeps the daily points from being added in the same
        // call.
        if (limits.OrderDemandPointsRestoreTime == 0)
        {
            Add(conf.initial_points);
            limits.SetDemandPointsRestoreCooldown();
            logger.Debug(
                "добавили initial очков: {0}. Итого очков срочности: {1}/{2}. Следующее дневное востановление {3}",
                conf.initial_points,
                CurPoints,
                GetMaxLimit(),
                DateTimeOffset.FromUnixTimeSeconds(limits.OrderDemandPointsRestoreTime)
            );
            return;
        }
        if (limits.IsDemandPointsRestoreCooldown())
            return;
        // The cooldown restarts even if the pool is full and Add then changes nothing. One call
        // adds the daily points once, however long ago the cooldown ended.
        limits.SetDemandPointsRestoreCooldown();
        var level = pazLevels.CurLevel;
        var day = OrderDemandExtensions.DayPoints(_option.points_limits, level);
        Add(day);
        logger.Debug(
            "добавили day очков: {0} по уровню {1}. Итого очков срочности: {2}/{3}. Следующее дневное востановление {4}",
            day,
            level,
            CurPoints,
            GetMaxLimit(),
            DateTimeOffset.FromUnixTimeSeconds(limits.OrderDemandPointsRestoreTime)
        );
    }

    public void Add(float p)
    {
        var max = GetMaxLimit();
        // Without this return, Math.Min would cut a balance above the cap down to it. With a cap
        // of 50, 45 plus 10 becomes 50, while 70 stays 70.
        if (IsMaxLimit(max))
            return;
        limits.OrderDemandPoints = Math.Min(CurPoints + p, max);
    }

    public void Spend(float p)
    {
        if (OrderDemandExtensions.Approximately(p, 0))
            return;
        // Keeps the balance from going negative: 10 minus 12 gives 0. A nearly equal cost also
        // gives exactly 0, so no rounding remainder is left.
        limits.OrderDemandPoints =
            CurPoints < p || OrderDemandExtensions.Approximately(CurPoints, p) ? 0 : CurPoints - p;
        logger.Debug("списали {0} очков. Итого очков срочности: {1}/{2}.", p, CurPoints, GetMaxLimit());
    }

    public void Restore(EnumOrderDifficulty difficulty)
    {
        // The first row for the difficulty counts; without one, nothing is restored or logged.
        var v = _option
            .points_restore_by_order_difficulty_type.FirstOrDefault(r => r.order_difficulty == difficulty)
            ?.restores
            ?? 0;
        if (v == 0)
            return;
        Add(v);
        logger.Debug(
            "восстановили {0} очков по {1}. Итого очков срочности: {2}/{3}.",
            v,
            difficulty,
            CurPoints,
            GetMaxLimit()
        );
    }
}

/// <summary>The demand's lookups by level and its visuals per grade.</summary>
public static class OrderDemandExtensions
{
    /// <summary>The row with the largest `since_paz_level` not above the level, the first of equals; rows may be unsorted.</summary>
    public static T? Since<T>(IEnumerable<T> rows, Func<T, uint> since, uint level)
        where T : class
    {
        // For rows starting at 1, 5 and 10, level 7 picks the row of 5 and level 0 gives null. The
        // strict comparison between starts is what keeps the first of equal rows.
        T? best = null;
        foreach (var row in rows)
            if (since(row) <= level && (best is null || since(row) > since(best)))
                best = row;
        return best;
    }

    /// <summary>The cap of the demand points at a level; 0 when no row starts at or below it.</summary>
    public static uint PointsMaxLimit(List<ConfOrderDemandPointsLimits> rows, uint level) =>
        Since(rows, r => r.since_paz_level, level)?.points_max_limit ?? 0;

    /// <summary>The points the daily restore adds at a level; 0 when no row starts at or below it.</summary>
    public static uint DayPoints(List<ConfOrderDemandPointsLimits> rows, uint level) =>
        Since(rows, r => r.since_paz_level, level)?.day_points ?? 0;

    /// <summary>
    /// The row is chosen by level alone; if it lacks the difficulty the result is 0, with no
    /// fallback to an earlier row.
    /// </summary>
    public static float Mult(List<ConfOrderDemandPointsMult> rows, uint level, EnumOrderDifficulty difficulty) =>
        Since(rows, r => r.since_paz_level, level)?.mults.FirstOrDefault(m => m.difficulty == difficulty)?.mult ?? 0f;

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, about 0.0001 around 100. The tiny
    /// floor lets two zeros compare as equal despite the strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8);

    /// <summary>
    /// The first view row for the grade counts, and a grade without one gives an empty string
    /// rather than null, as in the two lookups below.
    /// </summary>
    public static string GetCoinPrefab(ConfOrderDemand conf, EnumOrderDemandGrade grade) =>
        conf.demand_grade_view.FirstOrDefault(v => v.grade == grade)?.coin_prefab ?? "";

    public static string GetDemandGradeName(ConfOrderDemand conf, EnumOrderDemandGrade grade) =>
        conf.demand_grade_view.FirstOrDefault(v => v.grade == grade)?.name ?? "";

    public static string GetTooltipPrefab(ConfOrderDemand conf, EnumOrderDemandGrade grade) =>
        conf.demand_grade_view.FirstOrDefault(v => v.grade == grade)?.tooltip ?? "";
}
