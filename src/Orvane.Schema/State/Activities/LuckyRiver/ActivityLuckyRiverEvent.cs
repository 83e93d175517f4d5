/*
 * Stores a player's race as a single row: it has no row key besides the player id, so milestones
 * and open orders are nested lists and not rows of their own. Configuration and segment ids are
 * kept separately for milestones and for point sources.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The lucky river race.</summary>
[Record]
public partial struct DataActivityLuckyRiverEvent
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("cm")]
    public int current_milestone;

    [WireKey("p")]
    public int current_progress;

    /// <summary>
    /// Null, not empty, in a default value of the struct. The elements are classes, so a change to
    /// one shows in copies of the row that share the list.
    /// </summary>
    [WireKey("m")]
    public List<DataActivityLuckyRiverMilestone> milestones;

    [WireKey("o")]
    public List<DataActivityLuckyRiverOrder> orders;

    [WireKey("mc")]
    public uint milestone_conf_id;

    [WireKey("pc")]
    public uint points_sources_conf_id;

    [WireKey("u")]
    public uint uniq_id;

    [WireKey("sp")]
    public long sum_progress;

    [WireKey("ms")]
    public uint milestone_segment_id;

    [WireKey("ps")]
    public uint points_sources_segment_id;
}

/// <summary>One milestone of the lucky river.</summary>
[Record]
public partial class DataActivityLuckyRiverMilestone
{
    [WireKey("i")]
    public uint id;

    [WireKey("st")]
    public EnumActivityRewardState state;
}

/// <summary>The tokens that one open order will give.</summary>
[Record]
public partial class DataActivityLuckyRiverOrder
{
    [WireKey("oi")]
    public uint order_id;

    [WireKey("op")]
    public uint points;
}
