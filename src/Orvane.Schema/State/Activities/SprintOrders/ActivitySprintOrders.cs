/*
 * Keeps a player's place on the ladder in one row: stage, order count, finish time and outcome.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataActivitySprintOrders.progress_state`.</summary>
public enum EnumActivityProgressState
{
    /// <summary>
    /// Numbering starts at 1, so the 0 of a default row matches no named value until a state is
    /// set.
    /// </summary>
    InProgress = 1,
    Win = 2,
    Lose = 3,
}

/// <summary>The sprint orders ladder.</summary>
[Record]
public partial struct DataActivitySprintOrders
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("sei")]
    public uint segment_id;

    [WireKey("co")]
    public uint current_orders;

    [WireKey("si")]
    public uint stage_idx;

    [WireKey("s")]
    public bool is_started;

    [WireKey("of")]
    public ulong order_finish_time;

    [WireKey("ps")]
    public EnumActivityProgressState progress_state;
}
