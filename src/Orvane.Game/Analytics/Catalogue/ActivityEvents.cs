using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Catalogue;

/// <summary>A rich event with the cumulative figures of a live event or a stats key.</summary>
public class CumulStatsEvent : AnalyticsRichEvent
{
    public long cumul_money_earned;
    public long cumul_orders_completed;
    public long cumul_paid_gems_earned;
    public long cumul_free_gems_earned;
    public long cumul_paid_gems_spent;
    public long cumul_free_gems_spent;
    public long cumul_energy_earned;
    public long cumul_energy_spent;
    public double cumul_rub_spent;
    public long cumul_purchase_count;
    public long cumul_sessions_count;
}

/// <summary>A fast derby step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class FastDerby : CumulStatsEvent
{
    public uint fast_derby_id;
    public uint fast_derby_conf;
    public byte action;
    public byte step;
}

/// <summary>A lucky river step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class LuckyRiver : CumulStatsEvent
{
    public uint lucky_river_id;
    public ulong lucky_river_server_id;
    public uint lucky_reward_proto_id;
    public uint lucky_points_sources_proto_id;
    public byte action;
    public byte step;
    public byte tt_available_steps;
    public uint points;
    public uint points_sum;
    public byte lucky_reward_segment_id;
    public byte lucky_points_sources_segment_id;
}

/// <summary>A crazy cauldrons step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class Frenzy : CumulStatsEvent
{
    public uint frenzy_id;
    public byte action;
    public uint step;
    public byte segment_id;
}

/// <summary>The steps of a cauldrons run that its analytics event reports.</summary>
public enum EnumFrenzyAction : byte
{
    START = 1,
    RICH_MILESTONE = 2,
    FINISH = 3,
}

/// <summary>A league step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class RoyalLeague : CumulStatsEvent
{
    public ulong tour_id;
    public ulong group_id;
    public byte action;
    public long score;
    public long cumul_score;
    public long place;
}

/// <summary>The steps of a league that its analytics event reports.</summary>
public enum EnumRoyalLeagueAction : byte
{
    START = 1,
    FINISH = 2,
    CLAIM_SCORE = 3,
    JOIN = 4,
}

/// <summary>A Zaruvize order event step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class Zaruvize : CumulStatsEvent
{
    public uint zaruvize_id;
    public byte action;
    public byte step;
    public long zaruvize_stime;
}

/// <summary>The steps of a zaruvize round that its analytics event reports.</summary>
public enum EnumZaruvizeAction : byte
{
    StartActivity = 1,
    ClampMilestone = 2,
    StartUltraMode = 3,
    CompleteUltraMode = 4,
}

/// <summary>A main event step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class MainEvent : CumulStatsEvent
{
    public uint main_event_id;
    public uint attempt;
    public uint smiles_amount;
    public uint smiles_required;
    public uint main_event_conf;
    public byte action;
}

/// <summary>A season pass step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class SeasonPass : CumulStatsEvent
{
    public uint season_pass_id;
    public byte action;
    public uint step;
    public byte is_vip;
    public uint tt_available_steps;
}

/// <summary>A story quest step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class StoryOrder : CumulStatsEvent
{
    public uint story_order_id;
    public uint story_order_proto_id;
    public string story_order_name = "";
    public long accept_time;
    public byte action;
}

/// <summary>The steps of a story quest that its analytics event reports.</summary>
public enum EnumStoryOrderAction : byte
{
    StartActivity = 1,
    AcceptOrder = 2,
    ClaimRewards = 3,
}

/// <summary>A store goals step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class StoreGoals : CumulStatsEvent
{
    public uint store_goals_id;
    public uint store_goals_conf;
    public byte action;
    public byte goal_day;
    public byte goal_num;
    public byte goals_complete_sum;
    public byte mlst_num;
    public byte winstreak_start;
    public byte winstreak_current;
    public byte milestones_segment_id;
    public byte goals_segment_id;
}

/// <summary>The steps of a store goals week that its analytics event reports.</summary>
public enum StoreGoalsAction : byte
{
    NONE = 0,
    START = 1,
    GOAL_COMPLETE = 2,
    GOAL_RECEIVE = 3,
    ALL_DAY_GOALS_COMPLETE = 4,
    MILESTONE_REACHED = 5,
    FINAL_CHEST_REWARD = 6,
    WINSTREAK_CHEST_REWARD = 7,
    FINISH = 8,
}

/// <summary>A super drop step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class SuperDrop : CumulStatsEvent
{
    public uint super_drop_id;
    public uint super_drop_stages_id;
    public float avg_energy_spend_7d_start;
    public byte action;
    public byte step;
    public uint points;
    public uint points_sum;
    public long energy_save;
    public uint segment_id;
}

/// <summary>The steps of a super drop event that its analytics event reports.</summary>
public enum SuperDropAction : byte
{
    START = 0,
    ACTIVATION = 1,
    STAGE_REACHED = 2,
    FINISH = 3,
    GET_POINTS = 4,
}

/// <summary>A special order step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class SpecialOrder : CumulStatsEvent
{
    public uint special_order_id;
    public long accept_time;
    public byte action;
}

/// <summary>The steps of a special order run that its analytics event reports.</summary>
public enum EnumSpecialOrderTimerAction : byte
{
    StartActivity = 1,
    AcceptOrder = 2,
    ClaimRewards = 3,
}

/// <summary>A thunder order event step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class Thunder : CumulStatsEvent
{
    public uint thunder_id;
    public uint segment_id;
    public uint energy_cashback;
    public byte action;
}

/// <summary>The steps of a thunder round that its analytics event reports.</summary>
public enum EnumThunderAction : byte
{
    StartActivity = 1,
    CompleteOrder = 2,
    FinishActivity = 3,
}

/// <summary>A sprint orders step.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class SprintOrders : CumulStatsEvent
{
    public ulong sprint_orders_id;
    public byte action;
    public uint step;
    public uint segment_id;
}

/// <summary>The steps of a sprint that its analytics event reports.</summary>
public enum EnumSprintOrdersAction : byte
{
    START = 1,
    ACTIVATION = 2,
    STAGE_REACHED = 3,
    FINAL_REWARD = 4,
    FINISH = 5,
}

/// <summary>The accumulated figures of one stats key.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class CumulStats : CumulStatsEvent
{
    [SerializeEnumAs(typeof(byte))]
    public EnumCumulStatsKey event_type;
    public long event_num;
    public long chapter_quest_amount;
    public long chapter_cost;
}

/// <summary>The average daily energy spending; never sent to the pipeline.</summary>
[QuillonExpedite]
public sealed class AvgDailyEnergySpend : CumulStatsEvent
{
    public float avg_daily_energy_spend;
}
