/*
 * Holds the pacing state that OrderGenerator reads and changes, and turns it into cooldown answers
 * against the clock. Most cooldowns store the moment they began and add the configured length when
 * asked, so a changed setting also affects a wait in progress; the demand restore stores its end
 * instead. The constructor and ToData are the two halves of saving, and a new stamp has to be
 * added to both.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The time stamps and counters that pace order generation and survive a restart.</summary>
public sealed class OrderGeneratorLimits
{
    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly ITimeProvider _time;

    public OrderGeneratorLimits(ConfM2OrderGenerationSettings settings, ITimeProvider time, DataOrderGeneration data)
    {
        _settings = settings;
        _time = time;
        LastSessionTime = data.last_session_time;
        LastAddOrderFromBlankPool = data.order_generation_last_time;
        SpecialOrderCTime = data.special_order_ctime;
        SpecialOrderLimit = data.special_order_limit;
        IsCompletedInitialOrders = data.is_completed_initial_orders;
        LastRegeneratingBlanks = data.blanks_generation_last_time;
        OrderDemandPoints = data.demand_points;
        OrderDemandPointsRestoreTime = data.demand_points_time;
    }

    /// <summary>
    /// Despite its name, it is moved forward by every generator tick and delays only the closing of
    /// expired orders.
    /// </summary>
    public long LastSessionTime;
    public long LastAddOrderFromBlankPool;
    public long SpecialOrderCTime;
    public uint SpecialOrderLimit;
    public bool IsCompletedInitialOrders;
    public long LastRegeneratingBlanks;
    public float OrderDemandPoints;
    public long OrderDemandPointsRestoreTime;

    private long Now => _time.CurrentTimeStamp;

    public void SetFinishOrderCooldown() => LastSessionTime = Now;

    /// <summary>
    /// The end itself is already open: with stamp 1000 and cooldown 5, the answer is true up to
    /// 1004 and false from 1005.
    /// </summary>
    public bool IsFinishOrderCooldown() => Now < LastSessionTime + _settings.cooldown_on_finish_order;

    public void SetPozCooldown() => LastAddOrderFromBlankPool = Now;

    public void ResetCooldownPoz() => LastAddOrderFromBlankPool = 0;

    public long LeftTimePozCooldownEnd() => LeftTime(LastAddOrderFromBlankPool + _settings.cooldown_on_new_tasks);

    public void ResetCooldownSpecialOrder()
    {
        SpecialOrderCTime = 0;
        SpecialOrderLimit = 0;
    }

    public long LeftTimeSpecialOrderCooldownEnd() =>
        LeftTime(SpecialOrderCTime + _settings.special_order_for_last_items.cooldown);

    /// <summary>
    /// Leaves the blank regeneration and demand stamps alone; OrderGenerator.ResetAll resets
    /// regeneration through the blanks.
    /// </summary>
    public void ResetLimits()
    {
        LastAddOrderFromBlankPool = 0;
        ResetCooldownSpecialOrder();
    }

    public void SetRegeneratingPgzCooldown() => LastRegeneratingBlanks = Now;

    public bool IsRegeneratingPgzCooldown() => Now < LastRegeneratingBlanks + _settings.timeout_regenerating_blanks;

    public void ResetRegeneratingPgzCooldown() => LastRegeneratingBlanks = 0;

    public long LeftTimeRegeneratingBlanksCooldownEnd() =>
        LeftTime(LastRegeneratingBlanks + _settings.timeout_regenerating_blanks);

    public bool IsDemandPointsRestoreCooldown() => Now < OrderDemandPointsRestoreTime;

    /// <summary>The restore opens again at the next midnight of the clock's own date.</summary>
    public void SetDemandPointsRestoreCooldown()
    {
        var now = _time.CurrentTime;
        var next = now.Date.AddDays(1);
        // The offset is taken for the coming midnight, not for now, so a daylight saving change in
        // between does not shift the result. A UTC date needs offset zero, or the DateTimeOffset
        // constructor throws.
        var offset = now.Kind == DateTimeKind.Utc ? TimeSpan.Zero : TimeZoneInfo.Local.GetUtcOffset(next);
        OrderDemandPointsRestoreTime = new DateTimeOffset(next, offset).ToUnixTimeSeconds();
    }

    /// <summary>
    /// One second in the past makes the cooldown test false at once.
    /// </summary>
    public void ResetCooldownOrderDemandPointsRestore() => OrderDemandPointsRestoreTime = Now - 1;

    /// <summary>The row saved for these limits.</summary>
    public DataOrderGeneration ToData(uint lastOrderId) =>
        new()
        {
            blanks_generation_last_time = LastRegeneratingBlanks,
            order_generation_last_time = LastAddOrderFromBlankPool,
            is_completed_initial_orders = IsCompletedInitialOrders,
            last_order_id = lastOrderId,
            last_session_time = LastSessionTime,
            special_order_ctime = SpecialOrderCTime,
            special_order_limit = SpecialOrderLimit,
            demand_points = (float)Math.Round(OrderDemandPoints, 5, MidpointRounding.ToEven),
            demand_points_time = OrderDemandPointsRestoreTime,
        };

    /// <summary>
    /// Never negative: an end that has passed gives 0.
    /// </summary>
    private long LeftTime(long end) => end < Now ? 0 : end - Now;
}
