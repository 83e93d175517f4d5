/*
 * Holds the settings of a points race: the token item, where points come from, the milestones they
 * lead to, and the effects played.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A race fed by points from orders, merges and bubbles.</summary>
[Record]
[AbTestable]
public partial class ProtoActivityLuckyRiver : ProtoActivityPart
{
    public uint token_item;

    /// <summary>
    /// The override mark covers the points sources but not `milestones`.
    /// </summary>
    [AbOverride]
    public List<ConfLuckyRiverPointsSourcesByLevel> points_sources = [];
    public List<ConfMilestoneRewardSegment> milestones = [];
    public string special_fly_vfx = "";
    public string field_fly_vfx = "";
    public string special_fly_item_collect_sfx = "";
    public string collect_item_vfx = "";
    public string completed_event_timer_text = "";
}
