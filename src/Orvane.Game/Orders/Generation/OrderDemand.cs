/*
 * Decides whether a new generated order is in demand, and with what grade, coin change and cost in
 * points. Roll brings the daily restore up to date, lets TryRollType test the chance and draw the
 * grade, and only then spends points; CompleteOrder gives points back by difficulty. Below the
 * enabling level neither touches the points. The options come from the segment that matches the
 * player, and UpdateSegment hands the same options to OrderDemandPoints, which manages the
 * balance.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The demand grade rolled for a new order and the coin change it brings.</summary>
public struct OrderDemandResult
{
    /// <summary>
    /// All fields are zero and IsIncreased is false, which is what keeps Roll from spending points
    /// on this result.
    /// </summary>
    public static readonly OrderDemandResult DefaultDemand = default;

    public EnumOrderDemandGrade Grade;
    public float DeltaCoins;
    public bool IsIncreased;
    public float PointsCost;
}

/// <summary>Rolls the demand of new orders and restores demand points on completions.</summary>
public interface IOrderDemand
{
    OrderDemandResult Roll(EnumOrderType orderType, EnumOrderDifficulty orderDifficulty);

    void CompleteOrder(Order order);
}

/// <summary>
/// Makes some generated orders in demand from a pool of demand points: the fuller the pool, the likelier a higher
/// grade, which pays a share more coins and spends points.
/// </summary>
public sealed class OrderDemand : IOrderDemand
{
    public const string ConfPath = "@orders/order_demand/order_demand";

    private readonly IConfigs _configs;
    private readonly ConfOrderDemand _conf;
    private readonly IM2Random _rand;
    private readonly IActiveOrderPoolLevels _pazLevels;
    private readonly Func<List<ConfOrderDemandSegment>, ConfOrderDemandSegment?> _segment;
    private readonly MergeTaggedLogger _logger = new("OrderDemand", true);
    private readonly OrderDemandPoints _points;
    /// <summary>
    /// A placeholder that the constructor replaces through UpdateSegment before any roll.
    /// </summary>
    private ConfOrderDemandOption _option = new();

    public OrderDemand(
        IConfigs configs,
        ConfOrderDemand conf,
        IM2Random rand,
        OrderGeneratorLimits limits,
        IActiveOrderPoolLevels pazLevels,
        Func<List<ConfOrderDemandSegment>, ConfOrderDemandSegment?> segment
    )
    {
        _configs = configs;
        _conf = conf;
        _rand = rand;
        _pazLevels = pazLevels;
        _segment = segment;
        // The order matters: UpdateSegment passes the options to _points, so _points must exist
        // first, and CheckDayRestore below needs those options for the cap and the daily amount.
        _points = new OrderDemandPoints(limits, conf, pazLevels, _logger);
        UpdateSegment();
        _logger.Debug(
            "Очки срочности {0}. Доступны с {1} уровня. До этого всем заказам выставляется дефолтное значение {2}",
            _points.CurPoints,
            conf.enabled_after_level,
            EnumOrderDemandGrade.Normal
        );
        if (IsEnabled())
            _points.CheckDayRestore();
    }

    public OrderDemandPoints Points => _points;

    public ConfOrderDemand Conf => _conf;

    public void UpdateSegment()
    {
        // Both lookups throw before anything is assigned, so after a failed update the previous
        // options stay in use here and in _points.
        var row = _segment(_conf.segments)
            ?? throw new InvalidOperationException($"No demand segment matches the player in {_conf.strid}");
        _option = _configs.Find<ConfOrderDemandOption>(row.option)
            ?? throw new InvalidOperationException($"Invalid config: {row.option} (option of {_conf.strid})");
        // Only the options change, not the balance. Points above a new, lower cap remain until
        // they are spent.
        _points.ChangeOptions(_option);
        _logger.Debug("используем сегмент: " + _option.strid);
    }

    public bool IsEnabled() => _pazLevels.CurLevel >= _conf.enabled_after_level;

    public OrderDemandResult Roll(EnumOrderType orderType, EnumOrderDifficulty orderDifficulty)
    {
        if (!IsEnabled())
            return OrderDemandResult.DefaultDemand;
        // Must precede the roll, because the chance depends on the current points.
        _points.CheckDayRestore();
        var result = TryRollType(orderType, orderDifficulty);
        if (result.IsIncreased)
        {
            // The balance is not checked against the cost beforehand: a grade dearer than the
            // points left is still granted, and Spend stops at 0.
            _points.Spend(result.PointsCost);
            _logger.Debug("результат - {0}, ", result.Grade);
        }
        return result;
    }

    public void CompleteOrder(Order order)
    {
        if (!IsEnabled())
            return;
        // Brings the daily or initial grant up to date first; it and the points for this order
        // both go through Add and share its cap.
        _points.CheckDayRestore();
        _points.Restore(order.Difficulty);
    }

    private OrderDemandResult TryRollType(EnumOrderType orderType, EnumOrderDifficulty orderDifficulty)
    {
        _logger.Debug("Роллим срочность для {0} - {1}.", orderType, orderDifficulty);
        if (orderType != EnumOrderType.Generated)
        {
            _logger.Debug(
                "результат - дефолтное значение {0}, т.к не прошли по типу {1}, работаем только с {2}.",
                EnumOrderDemandGrade.Normal,
                orderType,
                EnumOrderType.Generated
            );
            return OrderDemandResult.DefaultDemand;
        }
        if (!IsIncreasedDemand())
            return OrderDemandResult.DefaultDemand;
        var level = _pazLevels.CurLevel;
        // The grade table is the row with the highest starting level not above the current one.
        // With no such row, or no grade drawn from it by base_chance, the order gets the default
        // demand.
        var row = OrderDemandExtensions.Since(_option.demand_type, r => r.since_paz_level, level);
        if (row is null || OrdersExtensions.Weighted(row.grades, g => g.base_chance, _rand) is not { } grade)
        {
            _logger.Debug("результат - дефолтное значение {0}, т.к не сролили груйд", EnumOrderDemandGrade.Normal);
            return OrderDemandResult.DefaultDemand;
        }
        // The multiplier scales the cost by difficulty: 1.5 with a grade cost of 10 spends 15
        // points. A level or difficulty without a multiplier gives 0, and the grade then costs
        // nothing.
        var mult = OrderDemandExtensions.Mult(_option.points_mult_by_order_difficulty_type, level, orderDifficulty);
        var cost = grade.demand_points_cost;
        // A point between the two bounds, to three decimals: bounds 0.1 and 0.3 with a draw of
        // 0.25 give 0.15. With fewer than two bounds the delta is 0, yet the order still counts as
        // increased and its cost is spent.
        var delta =
            grade.delta.Count < 2
                ? 0f
                : (float)
                    Math.Round(grade.delta[0] + Unit() * (grade.delta[1] - grade.delta[0]), 3, MidpointRounding.ToEven);
        _logger.Debug(
            "выбрали по весам {0}. Дельта для награды: {1} (рандом из [{2}, {3}]). Стоимость ролла: mult*demand_points_cost = {4}*{5} = {6} (очков срочночти)",
            grade.grade,
            delta,
            grade.delta.Count > 0 ? grade.delta[0] : 0,
            grade.delta.Count > 1 ? grade.delta[1] : 0,
            cost,
            mult,
            mult * cost
        );
        return new OrderDemandResult
        {
            Grade = grade.grade,
            DeltaCoins = delta,
            IsIncreased = true,
            PointsCost = mult * cost,
        };
    }

    /// <summary>
    /// A draw in [0, 1] in steps of a thousandth, from the orders' own seeded source: a replayed game rolls the same
    /// demand for the same orders.
    /// </summary>
    private double Unit() => _rand.GetRandomRange(0, 1001) / 1000.0;

    /// <summary>The chance grows with the points; with no cap for the level there is no chance at all.</summary>
    private bool IsIncreasedDemand()
    {
        var level = _pazLevels.CurLevel;
        var max = OrderDemandExtensions.PointsMaxLimit(_option.points_limits, level);
        var baseChance = OrderDemandExtensions.Since(_option.base_chance, r => r.since_paz_level, level)?.chance ?? 0f;
        // The base chance is scaled by how full the pool is: 0.5 with 30 of 60 points gives 0.25.
        // Rounding to three decimals matches the steps of Unit, and the test for 0 avoids a
        // division by zero. A balance above the cap raises the result over the base chance.
        var final =
            max == 0 ? 0f : (float)Math.Round(baseChance * (_points.CurPoints / max), 3, MidpointRounding.ToEven);
        _logger.Debug(
            "финальный шанс для уровня {0}: (текущие_очки / максимальные_очки) * базовый_шанс = {1} / {2} * {3} = {4}.",
            level,
            _points.CurPoints,
            max,
            baseChance,
            final
        );
        var r = (float)Unit();
        // An equal draw passes, so a final chance of 0.25 lets through draws from 0 up to and
        // including 0.25.
        if (final < r)
        {
            _logger.Debug(
                "результат - дефолтное значение {0}, т.к не прошли по шансу: рандом ({1}) > финального шанса ({2})",
                EnumOrderDemandGrade.Normal,
                r,
                final
            );
            return false;
        }
        _logger.Debug("прошли по шансу: финальный шанс ({0}) > рандом ({1})", final, r);
        return true;
    }
}
