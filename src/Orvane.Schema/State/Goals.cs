/*
 * Defines the saved rows of the starter pack, the store goals week, the shop's daily offers, the
 * super drop and the event board. They are plain data: the code that advances progress, pays
 * rewards or starts a new week sets the fields itself and must keep related ones in step. A goals
 * week is spread over one DataStoreGoalsActivity and several DataActivityGoalTracker rows joined
 * by activity_id, and an event board over one main row plus its item and sequence rows.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataActivityGoalTracker.state`.</summary>
public enum GoalState
{
    /// <summary>
    /// Being zero, this is the state of a tracker that has just been created and not yet filled in.
    /// </summary>
    NONE = 0,
    COMPLETED = 1,
    /// <summary>
    /// Kept apart from COMPLETED so that a goal reached but not yet paid can be told from one whose
    /// reward is already taken.
    /// </summary>
    CLAIMED = 2,
}

/// <summary>The starter pack offer.</summary>
[Record]
public partial struct DataStarterPack
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("s")]
    public string sku;

    [WireKey("e")]
    public long end_time;

    [WireKey("sw")]
    public bool show_welcome;

    [WireKey("l")]
    public long last_session_date;

    [WireKey("d")]
    public uint demo_count;

    [WireKey("lsoi")]
    public int last_seen_offer_index;
}

/// <summary>The weekly store goals.</summary>
[Record]
public partial struct DataStoreGoalsActivity
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("i")]
    public uint activity_id;

    [WireKey("wif")]
    public uint week_index_first;

    [WireKey("wi")]
    public uint week_index;

    [WireKey("l")]
    public long level_at_start;

    [WireKey("ts")]
    public long time_shift_at_start;

    [WireKey("ws")]
    public uint win_streak_start_week;

    /// <summary>
    /// A byte holds at most 255, and in C#'s default unchecked arithmetic one more step wraps it to
    /// 0.
    /// </summary>
    [WireKey("wc")]
    public byte win_streak_counter;

    [WireKey("d")]
    public byte day_index;

    [WireKey("wr")]
    public bool win_streak_received;

    [WireKey("wcs")]
    public byte win_streak_counter_start;

    /// <summary>
    /// The milestone track and the goals each have their own configuration and segment pair, so the
    /// two can come from different entries; look up each pair as a unit.
    /// </summary>
    [WireKey("mc")]
    public uint milestone_conf_id;

    [WireKey("ms")]
    public uint milestone_segment_id;

    [WireKey("gc")]
    public uint goals_conf_id;

    [WireKey("gs")]
    public uint goals_segment_id;
}

/// <summary>One goal tracker of a store goals week: the week's milestone track (index 0) or one goal.</summary>
[Record]
public partial struct DataActivityGoalTracker
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    /// <summary>
    /// Since 0 is the milestone track, a loop meant for the goals alone has to skip it.
    /// </summary>
    [WireKey("in")]
    public int index;

    [WireKey("t")]
    public GoalType type;

    [WireKey("s")]
    public GoalState state;

    [WireKey("p")]
    public uint progress;

    /// <summary>
    /// Stored separately from progress, so raising one does not move the other and the two may
    /// differ.
    /// </summary>
    [WireKey("pu")]
    public uint progress_ui;

    /// <summary>
    /// Null in a default row, because a struct field without an initialiser gets no empty list;
    /// assign one before adding.
    /// </summary>
    [WireKey("r")]
    public List<DataActivityReward> rewads;
}

/// <summary>The daily special offers of the shop.</summary>
[Record]
public partial struct DataItemsShopDailySpecial
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("rt")]
    public long refresh_time;

    [WireKey("it")]
    public List<DataItemsShopM2Item> items;

    [WireKey("ss")]
    public bool special_seen;

    [WireKey("ltt")]
    public long last_trusted_time;
}

/// <summary>The bought amount of one daily offer.</summary>
[Record]
public partial class DataItemsShopM2Item
{
    [WireKey("pi")]
    public uint proto_id;

    [WireKey("ba")]
    public uint buy_amount;
}

/// <summary>The super drop.</summary>
[Record]
public partial struct DataSuperDropActivity
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("ui")]
    public uint activity_id;

    [WireKey("s")]
    public uint segment;

    [WireKey("si")]
    public uint stages_id;

    /// <summary>
    /// Wider than applied_points: the two compare correctly as long, but casting a total above
    /// 4,294,967,295 down to uint loses its high bits.
    /// </summary>
    [WireKey("tp")]
    public long total_points;

    [WireKey("cs")]
    public byte current_stage_index;

    [WireKey("ap")]
    public uint applied_points;

    [WireKey("f")]
    public bool finished;

    [WireKey("e")]
    public long energy_spent;

    [WireKey("ae")]
    public float average_daily_energy;

    [WireKey("fs")]
    public long session_finish_stamp;
}

/// <summary>The main reward of the event board.</summary>
[Record]
public partial struct DataActivityM2Event
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    /// <summary>
    /// Names the event for the item and sequence rows too, since those carry no event id.
    /// </summary>
    [WireKey("ai")]
    public uint activity_id;

    [WireKey("mrc")]
    public bool main_reward_claimed;

    [WireKey("r")]
    public List<DataActivityReward> rewads;
}

/// <summary>One item of an event-board sequence.</summary>
[Record]
public partial struct DataActivityM2EventItemStatus
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("pi")]
    public uint proto_id;

    [WireKey("s")]
    public EnumActivityRewardState status;

    [WireKey("r")]
    public List<DataActivityReward> rewads;
}

/// <summary>One item sequence of the event board.</summary>
[Record]
public partial struct DataActivityM2EventSequenceStatus
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("si")]
    public uint sequence_id;

    [WireKey("s")]
    public EnumActivityRewardState status;

    [WireKey("r")]
    public List<DataActivityReward> rewads;
}
