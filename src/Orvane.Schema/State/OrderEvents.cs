/*
 * Defines the saved state of the events built around orders: the story quest, zaruvize, cauldrons,
 * the timed, chest and sprint orders, and energy mania. The top-level rows are structs, so their
 * strings and lists are null until set, while the nested entries are classes, whose edits through
 * a list take effect at once. Nothing here moves an event from one state to the next; callers set
 * the states, times and counters themselves.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataActivitySprintOrders.progress_state`.</summary>
public enum EnumActivityProgressState
{
    /// <summary>
    /// Numbering starts at 1, so a default DataActivitySprintOrders holds 0, which matches no named
    /// state; a switch over progress_state needs to allow for that.
    /// </summary>
    InProgress = 1,
    Win = 2,
    Lose = 3,
}

/// <summary>The values of `DataActivityEnergyMania.session_state`.</summary>
public enum EnumActivitySessionState
{
    None = 0,
    ReadyToActivate = 1,
    Active = 2,
    Finished = 3,
    Cooldown = 4,
    ParticipationLimitReached = 5,
    Stopped = 6,
    Depricated = 7,
    /// <summary>
    /// The numbers do not follow the course of a session, as this state is 8 while Finished is 3,
    /// so test for named states and not with less-than or greater-than.
    /// </summary>
    ReadyToFinish = 8,
}

/// <summary>The story quest chain.</summary>
[Record]
public partial struct DataActivityStoryQuest
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    /// <summary>
    /// A fresh row also holds 0, so the index alone cannot tell the first story from a chain not
    /// yet begun; story_started and story_finished carry that.
    /// </summary>
    [WireKey("csi")]
    public int current_story_idx;

    [WireKey("ss")]
    public bool story_started;

    [WireKey("sf")]
    public bool story_finished;

    [WireKey("ui")]
    public uint uniq_id;

    [WireKey("at")]
    public long accept_time;
}

/// <summary>The zaruvize event: completed orders of a round charge the ultra board mode.</summary>
[Record(ClassId = 225653051, KeyClassId = 131142019)]
public partial struct DataActivityZaruvize
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("cp")]
    public int progress;

    [WireKey("mft")]
    public long mode_ftime;

    [WireKey("rst")]
    public long round_stime;

    [WireKey("ct")]
    public long ctime;

    [WireKey("u")]
    public uint uniq_id;
}

/// <summary>The score of one cauldrons event.</summary>
[Record]
public partial struct DataActivityCrazyCauldrons
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("s")]
    public long score;

    [WireKey("u")]
    public uint uniq_id;

    [WireKey("xl")]
    public long xp_level;

    [WireKey("si")]
    public uint segment_id;
}

/// <summary>The timed special order.</summary>
[Record]
public partial struct DataActivitySpecialOrderTimer
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("ui")]
    public uint uniq_id;

    [WireKey("cc")]
    public uint completed_count;

    [WireKey("at")]
    public long accept_time;

    [WireKey("r")]
    public List<DataSpecialOrderReward> rewards;

    [WireKey("rt")]
    public EnumActivitySpecialOrderReward reward_type;
}

/// <summary>One kept reward of the special order.</summary>
[Record]
public partial class DataSpecialOrderReward
{
    [WireKey("pi")]
    public uint proto_id;

    [WireKey("a")]
    public long amount;
}

/// <summary>The chest special orders and their limits.</summary>
[Record]
public partial struct DataActivitySpecialOrderChest
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("ai")]
    public ulong activity_id;

    [WireKey("nds")]
    public long next_day_stamp;

    /// <summary>
    /// Its key, lc, is also the key of last_create_time in DataActivitySpecialOrderChestLimit, so
    /// read a key together with its record and not by its letters.
    /// </summary>
    [WireKey("lc")]
    public long next_create_time;

    [WireKey("l")]
    public List<DataActivitySpecialOrderChestLimit> limits;
}

/// <summary>The counters of one chest order configuration, found by its identifier.</summary>
[Record]
public partial class DataActivitySpecialOrderChestLimit
{
    /// <summary>
    /// No row key marks these entries, so nothing in the list itself stops two from sharing an
    /// identifier; search before adding.
    /// </summary>
    [WireKey("i")]
    public string identifier = "";

    [WireKey("dr")]
    public uint daily_required;

    [WireKey("oc")]
    public uint order_completed;

    [WireKey("lc")]
    public long last_create_time;

    /// <summary>
    /// Holds one entry per difficulty and starts empty, so a lookup must cope with a difficulty
    /// that has no entry.
    /// </summary>
    [WireKey("da")]
    public List<DataActivitySpecialOrderDailyAmount> daily_amount = [];
}

/// <summary>Today's count for one difficulty.</summary>
[Record]
public partial class DataActivitySpecialOrderDailyAmount
{
    [WireKey("d")]
    public EnumOrderDifficulty difficulty;

    [WireKey("a")]
    public uint amount;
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

    /// <summary>
    /// Unsigned, unlike the long times elsewhere here, so compare before subtracting. A finish at
    /// 100 less a current time of 130 gives 18,446,744,073,709,551,586 and not -30, which would
    /// look like ample time left.
    /// </summary>
    [WireKey("of")]
    public ulong order_finish_time;

    [WireKey("ps")]
    public EnumActivityProgressState progress_state;
}

/// <summary>The thunder energy event.</summary>
[Record]
public partial struct DataActivityEnergyMania
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("ti")]
    public uint thunder_id;

    /// <summary>
    /// Unsigned like order_finish_time in the sprint orders, with the same wrap when a later time
    /// is subtracted.
    /// </summary>
    [WireKey("ft")]
    public ulong finish_time;

    [WireKey("ss")]
    public EnumActivitySessionState session_state;

    [WireKey("r")]
    public List<DataActivityEnergyManiaReward> rewards;

    [WireKey("s")]
    public uint segment;
}

/// <summary>The bonus energy of one order.</summary>
[Record]
public partial class DataActivityEnergyManiaReward
{
    /// <summary>
    /// Holds the id of a DataOrder, not its identifier text.
    /// </summary>
    [WireKey("oi")]
    public uint order_id;

    [WireKey("e")]
    public uint energy;
}
