/*
 * Combines the data of daily goals, token milestones, weekly stars and a win streak in one part.
 * Goals and milestones each exist in two shapes, an `old_` list by level and a newer list by
 * player segment, and the two shapes use different entry types.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Daily goal lists, a milestone chain bought with goal tokens, weekly stars and a win streak.</summary>
[Record]
[AbTestable]
public partial class ProtoActivityStoreGoals : ProtoActivityPart
{
    public bool enable = true;
    public uint token_item;
    public uint weekly_star_item;
    public List<ConfStockVfxPath> vfxs = [];
    public string unlock_vfx_path = "";
    public List<ConfMilestoneRewardListByLevel> old_milestones = [];
    public List<ConfActivityStoreGoalsByLevel> old_goals = [];

    /// <summary>
    /// Together with `goals`, this carries the override mark; the `old_` lists do not.
    /// </summary>
    [AbOverride]
    public List<ConfMilestoneRewardSegment> milestones = [];

    [AbOverride]
    public List<ConfActivityStoreGoalsSegment> goals = [];
    public uint goals_settings;
    public string goals_final_chest = "";
    public string goals_final_chest_title = "";
    public List<ItemAmount> win_streak_reward_items = [];
    /// <summary>
    /// Starts at 3, not zero, so a part that omits it still has a positive streak target.
    /// </summary>
    public int win_streak_target = 3;
    public string win_streak_chest = "";
    public string win_streak_chest_title = "";
    public string complete_goal_widget = "";
    public string milestone_rewarding_title = "";
    public string milestone_rewarding_description = "";
    public string late_rewarding_title = "";
    public string late_rewarding_description = "";
}
