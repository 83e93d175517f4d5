/*
 * Holds the settings of four activities marked [AbTestable], each with at least one list marked
 * [AbOverride], plus two small records used by the cauldrons. The mark sits on whole lists, and
 * the fields beside them go without it. A new marked field therefore belongs in a class that
 * carries [AbTestable], as the present ones do.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A race fed by points from orders, merges and bubbles.</summary>
[Record]
[AbTestable]
public partial class ProtoActivityLuckyRiver : ProtoActivityPart
{
    public uint token_item;

    [AbOverride]
    public List<ConfLuckyRiverPointsSourcesByLevel> points_sources = [];
    /// <summary>
    /// Has the element type of the store goals' milestones, but carries no [AbOverride] here.
    /// </summary>
    public List<ConfMilestoneRewardSegment> milestones = [];
    public string special_fly_vfx = "";
    public string field_fly_vfx = "";
    public string special_fly_item_collect_sfx = "";
    public string collect_item_vfx = "";
    public string completed_event_timer_text = "";
}

/// <summary>Cauldrons filled from orders.</summary>
[Record]
[AbTestable]
public partial class ProtoActivityCrazyCauldrons : ProtoActivityPart
{
    [AbOverride]
    public List<ProtoActivityCrazyCauldronsSegment> options = [];
    /// <summary>
    /// Each title is wrapped in a record and read through its text field, unlike the single
    /// description below.
    /// </summary>
    public List<ProtoActivityCrazyCauldronsI18NText> tooltip_title = [];
    public MetaI18NString tooltip_description = new();
    public uint info_window;
    public uint unlock_window;
    public uint special_fly_item;
    public string special_fly_vfx = "";
    public string special_fly_item_collect_sfx = "";
    public List<uint> m2_wrappers = [];
    public List<string> available_special_orders = [];
}

/// <summary>The cauldrons' settings for one player segment.</summary>
[Record]
public partial class ProtoActivityCrazyCauldronsSegment : ConfPlayerSegment
{
    /// <summary>
    /// Values are 64-bit: an unchecked cast of 4294967296 to uint would give 0.
    /// </summary>
    public List<ulong> milestones = [];
    public uint m2_reward_rule;
}

/// <summary>A localisable text.</summary>
[Record]
public partial class ProtoActivityCrazyCauldronsI18NText
{
    public MetaI18NString text = new();
}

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
    /// <summary>
    /// This list and old_goals are separate from milestones and goals: they have other element
    /// types and no override mark, and filling one pair leaves the other empty.
    /// </summary>
    public List<ConfMilestoneRewardListByLevel> old_milestones = [];
    public List<ConfActivityStoreGoalsByLevel> old_goals = [];

    [AbOverride]
    public List<ConfMilestoneRewardSegment> milestones = [];

    [AbOverride]
    public List<ConfActivityStoreGoalsSegment> goals = [];
    public uint goals_settings;
    public string goals_final_chest = "";
    public string goals_final_chest_title = "";
    public List<ItemAmount> win_streak_reward_items = [];
    /// <summary>
    /// Starts at 3, not 0; the signed type also admits zero and negative values.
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

/// <summary>An event that drops rewards on the board as its token is collected.</summary>
[Record]
[AbTestable]
public partial class ProtoActivitySuperDropPart : ProtoActivityPart
{
    public bool enable = true;
    public uint m2e;

    [AbOverride]
    public List<ConfSuperDropSegments> segments = [];
    public uint energy_item;
    public ulong duration;
    /// <summary>
    /// As a factor, 1 changes nothing; the initial 1.25 turns 0.4 into 0.5 and 0.9 into 1.125, so a
    /// product can exceed 1.
    /// </summary>
    public float high_demand_sequence_prob_mult = 1.25f;
    public uint activity_token_item;
    public List<uint> activity_reward_item = [];
    public List<uint> m2_wrappers = [];
    /// <summary>
    /// Whole numbers: dividing weight 1 by a total of 4 as uint gives 0, so a share needs floating
    /// point.
    /// </summary>
    public List<uint> progress_bar_milestones_weight = [];
    public float reward_drop_interval_seconds;
    public uint possible_rewards_window;
    public List<string> tooltip_title_ship = [];
    /// <summary>
    /// Nothing keeps this list as long as tooltip_title_ship, so check both counts before sharing
    /// an index.
    /// </summary>
    public List<string> tooltip_sprite_ship = [];
    public string tooltip_desc = "";
    public string reward_title = "";
    public string reward_description = "";
    public string reward_tap_to_continue = "";
    public string progress_bar_fill_sfx = "";
}
