using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataActivityFastDerbyMilestone.state`, `DataActivityLuckyRiverMilestone.state` and 5 more fields.</summary>
public enum EnumActivityRewardState
{
    LOCK = 0,
    UNLOCK = 1,
    CLAIMED = 2,
}

/// <summary>The `activity_manager` of a `DataGame`.</summary>
[Record]
public partial struct DataActivityManager
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("li")]
    public uint last_id;
}

/// <summary>An entry of `DataGame.activity`.</summary>
[Record]
public partial struct DataActivity
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("pi")]
    public uint proto_id;

    [WireKey("s")]
    public EnumActivityState state;

    [WireKey("ss")]
    public long start_stamp;
}

/// <summary>A copy of the schedule item that started the activity.</summary>
[Record]
public partial struct DataActivitySchedulePart
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("si")]
    public uint schedule_id;

    [WireKey("ss")]
    public long start_stamp;

    [WireKey("f")]
    public long finish_stamp;
}

/// <summary>One row per item of the dated schedule that has been moved to that schedule's archive.</summary>
[Record]
public partial struct DataActivityScheduleByDate
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("pi")]
    public uint proto_id;

    [WireKey("ss")]
    public long start_stamp;

    [WireKey("f")]
    public long finish_stamp;
}

/// <summary>An entry of `DataGame.activity_server_id`.</summary>
[Record]
public partial struct DataActivityServerId
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("si")]
    public ulong server_id;
}

/// <summary>An entry of `DataGame.activity_finish`.</summary>
[Record]
public partial struct DataActivityFinish
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("fs")]
    public long finish_stamp;
}

/// <summary>An entry of `DataGame.activity_start`.</summary>
[Record]
public partial struct DataActivityStart
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("fs")]
    public long start_stamp;
}

/// <summary>An entry of `DataGame.activity_welcome`.</summary>
[Record]
public partial struct DataActivityWelcome
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("d")]
    public bool done;

    [WireKey("l")]
    public uint level;
}

/// <summary>The presence of a row is the whole content: the one-time welcome of that activity type has been shown.</summary>
[Record]
public partial struct DataActivityOneTimeWelcome
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("at")]
    public EnumActivityType activity_type;
}

/// <summary>The rows of one activity stand in the order of its milestones: on load the n-th row whose `activity_id` matches gives the state of the activity's n-th milestone.</summary>
[Record]
public partial struct DataActivityRewardMilestone
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("rs")]
    public EnumActivityRewardState state;
}

/// <summary>One row per item of the one-time schedule that has been moved to that schedule's archive.</summary>
[Record]
public partial struct DataActivitySchedule
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("pi")]
    public uint proto_id;

    [WireKey("ss")]
    public long start_stamp;

    [WireKey("f")]
    public long finish_stamp;
}

/// <summary>An entry of `DataGame.activity_progress`.</summary>
[Record]
public partial struct DataActivityProgress
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("a")]
    public long amount;

    [WireKey("mi")]
    public uint milestone_index;
}

/// <summary>The cumulative counters of one activity.</summary>
[Record]
public partial struct DataActivityCumulStats
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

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

    [WireKey("rs")]
    public double rub_spent;

    [WireKey("pc")]
    public long purchase_count;

    [WireKey("sc")]
    public long sessions_count;
}

/// <summary>An entry of `DataGame.activity_next_day_cooldown`.</summary>
[Record]
public partial struct DataActivityNextDayCooldown
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("nds")]
    public long next_day_stamp;
}

/// <summary>An entry of `DataGame.activity_m2_welcome`.</summary>
[Record]
public partial struct DataActivityM2Welcome
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("s")]
    public bool showed;
}

/// <summary>How many times an activity has repeated.</summary>
[Record]
public partial struct DataActivityRepeat
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public uint activity_id;

    [WireKey("cr")]
    public uint current_repeats;
}

/// <summary>An entry of `DataGame.activity_payment_milestones`.</summary>
[Record]
public partial struct DataActivityPaymentChainMilestones
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("ci")]
    public uint current_index;
}

/// <summary>One row per activity type: the sequence number of the latest activity of that type among all activities of that type the player has had.</summary>
[Record]
public partial struct DataActivityUniqId
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("at")]
    public EnumActivityType activity_type;
}

/// <summary>Where a round of a repeating activity stands.</summary>
public enum EnumActivityRoundState
{
    NONE = 0,
    INCOMING = 1,
    ACTIVE = 2,
    FINISH = 3,
    COOLDOWN = 4,
}
