using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The role of one window in a live event's set of windows; activity window parts look up the window record for a role by this key.</summary>
public enum EnumActivityUIKey
{
    MAIN_UI = 0,
    START_UI = 1,
    END_UI = 2,
    REWARDS_LIST_UI = 3,
    RULES_UI = 4,
    REWARD_UI = 5,
    BUY_UI = 6,
    WIN_UI = 7,
    DEFEAT_UI = 8,
}

/// <summary>The entries of a dated schedule (`ProtoActivitySchedule.list`, for example the schedule "@season_pass/schedule").</summary>
[Record]
public partial class ConfActivityScheduleItem : IReadOnlyActivitySchedule
{
    public uint id;
    public uint proto_id;
    public long start_stamp;
    public long finish_stamp;
    public bool has_server_id;
    public ulong server_id;

    uint IReadOnlyActivitySchedule.Id => id;

    uint IReadOnlyActivitySchedule.ProtoId => proto_id;

    long IReadOnlyActivitySchedule.StartStamp => start_stamp;

    long IReadOnlyActivitySchedule.FinishStamp => finish_stamp;

    bool IReadOnlyActivitySchedule.HasServerId => has_server_id;

    ulong IReadOnlyActivitySchedule.ServerId => server_id;
}

/// <summary>The entries of the one-time schedule (`ProtoActivityOneTimeSchedule.list`, configuration id "@one_time_schedule").</summary>
[Record]
public partial class ConfActivityOneTimeScheduleItem : IReadOnlyActivitySchedule
{
    public uint id;
    public uint proto_id;
    public ulong duration;
    public long start_stamp;
    public long finish_stamp;
    public bool has_server_id;
    public ulong server_id;

    uint IReadOnlyActivitySchedule.Id => id;

    uint IReadOnlyActivitySchedule.ProtoId => proto_id;

    long IReadOnlyActivitySchedule.StartStamp => start_stamp;

    long IReadOnlyActivitySchedule.FinishStamp => finish_stamp;

    bool IReadOnlyActivitySchedule.HasServerId => has_server_id;

    ulong IReadOnlyActivitySchedule.ServerId => server_id;
}

/// <summary>The entries of a weekly schedule (`ProtoActivityWeeklySchedule.list`.</summary>
[Record]
public partial class ConfActivityPeriodicScheduleItem
{
    public uint id;
    public uint proto_id;
    public long start_offset;
    public long finish_offset;
}

/// <summary>One step of a milestone reward track (`ProtoActivityRewardMilestones.list`, in track order).</summary>
[Record]
public partial class ConfActivityRewardMilestone
{
    public long price;
    public ItemAmount given_item = new();
    public string name = "";
    public EnumContext claim_context;
}

/// <summary>One entry of a simple activity's window map (`ProtoActivitySimpleUI.list`).</summary>
[Record]
public partial class ConfActivityUIMap
{
    public EnumActivityUIKey key;
    public string value = "";
}

/// <summary>One entry of an activity's window table (`ProtoActivityWindowsByConfigsPart.window_configs`).</summary>
[Record]
public partial class ConfUIKeyToWindowConfig
{
    public EnumActivityUIKey ui_key;
    public uint window_config;
}

/// <summary>A regular reward and a VIP reward unlocked together.</summary>
[Record]
public partial class ConfActivityRewardPair
{
    public ItemAmount regular = new();
    public ItemAmount vip = new();
    public long price;
}

/// <summary>One stage of the season pass (`ProtoActivitySeasonPass.rewards`, in stage order).</summary>
[Record]
public partial class ConfActivityRewardsPair
{
    public List<ItemAmount> regulars = [];
    public List<ItemAmount> vips = [];
    public long price;
}

/// <summary>The bank that the season pass fills once every stage is unlocked (`ProtoActivitySeasonPass.bonus_bank`).</summary>
[Record]
public partial class ConfActivityBonusBank
{
    public uint convert_to;
    public uint convert_to_amount;
    public uint convert_from_amount;
    public uint max_bank;
    public EnumContext claim_context;
    public string finish_text = "";
}

/// <summary>Nothing in the system looks it up.</summary>
[Record]
public partial class ConfUI : ConfBase
{
    public string ui_class = "";
    public string prefab = "";
}
