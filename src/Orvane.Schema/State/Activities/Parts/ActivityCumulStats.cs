/*
 * Keeps running totals per player and activity. Gems are split into paid and free, so a gem total
 * is the sum of two fields.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The cumulative counters of one activity.</summary>
[Record]
public partial struct DataActivityCumulStats
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    /// <summary>
    /// False by default, which tells a fresh row of zeros from an initialised one whose counters
    /// are still zero.
    /// </summary>
    [WireKey("ii")]
    public bool is_init;

    [WireKey("em")]
    public long money_earned;

    [WireKey("co")]
    public long orders_completed;

    [WireKey("pge")]
    public long paid_gems_earned;

    [WireKey("fge")]
    public long free_gems_earned;

    [WireKey("pgs")]
    public long paid_gems_spent;

    [WireKey("fgs")]
    public long free_gems_spent;

    [WireKey("ee")]
    public long energy_earned;

    [WireKey("es")]
    public long energy_spent;

    /// <summary>
    /// A double, unlike the whole-number counters, so repeated additions can gather rounding error.
    /// </summary>
    [WireKey("rs")]
    public double rub_spent;

    [WireKey("pc")]
    public long purchase_count;

    [WireKey("sc")]
    public long sessions_count;
}
