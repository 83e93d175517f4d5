using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoActivityLobbyIconPart.place`.</summary>
public enum EnumActivityLobbyIconPlace
{
    Quest = 1,
}

/// <summary>The values of `ProtoActivityM2IconPart.place`.</summary>
public enum EnumActivityM2IconPlace
{
    Widget = 1,
    OrderList = 2,
}

/// <summary>The values of `ProtoActivityM2OrderIconPart.place`.</summary>
public enum EnumActivityM2OrderIconPlace
{
    Resource = 1,
    Event = 2,
}

/// <summary>The values of `ProtoActivityRewardMilestones.fire_quest_progress`.</summary>
public enum EnumActivityQuestType
{
    NONE = 0,
}

/// <summary>The values of `DataActivity.state`, `ProtoActivityLobbyIconPart.visibility` and 5 more fields.</summary>
public enum EnumActivityState
{
    NONE = 0,
    INCOMING = 1,
    ACTIVE = 2,
    FINISH = 3,
    ARCHIVE = 4,
    COOLDOWN = 5,
    HISTORY = 6,
}

/// <summary>The activity's icon on the home screen.</summary>
[Record]
public partial class ProtoActivityMainMenuIconPart : ProtoActivityPart
{
    public ConfMainMenuIcon icon = new();
    public bool wait_icon_for_activate;
}

/// <summary>The activity's icon in the lobby.</summary>
[Record]
public partial class ProtoActivityLobbyIconPart : ProtoActivityPart
{
    public string prefab = "";
    public List<EnumActivityState> visibility = [];
    public List<ProtoActivityM2IconPartWindowByState> window_by_state = [];
    public EnumActivityLobbyIconPlace place;
    public uint sorting_order;
}

/// <summary>The activity's icon on the merge board.</summary>
[Record]
public partial class ProtoActivityM2IconPart : ProtoActivityPart
{
    public string prefab = "";
    public List<EnumActivityState> visibility = [];
    public List<ProtoActivityM2IconPartWindowByState> window_by_state = [];
    public bool is_fly_target;
    public List<uint> fly_items = [];
    public string start_fly = "";
    public string end_fly = "";
    public EnumActivityM2IconPlace place;
    public uint sorting_order;
}

/// <summary>A window for a set of states.</summary>
[Record]
public partial class ProtoActivityM2IconPartWindowByState
{
    public List<EnumActivityState> state = [];
    public uint window;
}

/// <summary>The activity's icon in the board's order strip.</summary>
[Record]
public partial class ProtoActivityM2OrderIconPart : ProtoActivityPart
{
    public string prefab = "";
    public List<EnumActivityState> visibility = [];
    public EnumActivityM2OrderIconPlace place;
    public uint sorting_order;
}

/// <summary>The welcome window of an activity.</summary>
[Record]
public partial class ProtoActivityStartScreenPart : ProtoActivityPart
{
    public string prefab = "";
    public bool show_on_start = true;
    public EnumUISchedulerPreset scheduler_preset;
}

/// <summary>A welcome window shown once, with an optional reminder.</summary>
[Record]
public partial class ProtoActivityOneTimeStartScreenPart : ProtoActivityStartScreenPart
{
    public EnumUISchedulerPreset scheduler_preset_remind;
    public bool remind;
}

/// <summary>A welcome window shown on the merge board.</summary>
[Record]
public partial class ProtoActivityM2WelcomPart : ProtoActivityPart
{
    public uint window;
    public EnumUISchedulerPreset scheduler_preset;
}

/// <summary>A screen shown after a delay.</summary>
[Record]
public partial class ProtoShowScreenAfterTime : ProtoActivityPart
{
    public long delay;
    public bool show_on_start;
    public EnumUISchedulerPreset preset;
}

/// <summary>Asset names of the activity's windows by UI key.</summary>
[Record]
public partial class ProtoActivitySimpleUI : ProtoActivityPart
{
    public List<ConfActivityUIMap> list = [];
}

/// <summary>Window configurations of the activity by UI key.</summary>
[Record]
public partial class ProtoActivityWindowsByConfigsPart : ProtoActivityPart
{
    public List<ConfUIKeyToWindowConfig> window_configs = [];
}

/// <summary>A chain of reward milestones.</summary>
[Record]
public partial class ProtoActivityRewardMilestones : ProtoActivityPart
{
    public List<ConfActivityRewardMilestone> list = [];
    public EnumContext claim_context;
    public bool finalize_guard = true;
    public bool use_schedule_id;
    public bool use_server_id;
    public EnumActivityQuestType fire_quest_progress;
    public bool loop;
    public string rewards_tooltip = "";
    public int rewards_tooltip_width = 480;
    public bool finish_on_unlock_all;
}

/// <summary>A fixed lifetime from the start.</summary>
[Record]
public partial class ProtoActivityLifetime : ProtoActivityPart
{
    public long lifetime;
}

/// <summary>A duration counted from a state change.</summary>
[Record]
public partial class ProtoActivityDurationPart : ProtoActivityPart
{
    public ulong duration;
    public bool freeze_time_in_incoming_state;
}

/// <summary>A cooldown after the activity.</summary>
[Record]
public partial class ProtoActivityCooldown : ProtoActivityPart
{
    public long cooldown;
    public bool skip_saving_if_not_active;
}

/// <summary>Gives the activity the simple cooldown part, which takes `cooldown` as its cooldown in seconds.</summary>
[Record]
public partial class ProtoActivitySimpleCooldown : ProtoActivityCooldown;

/// <summary>Gives the activity the cooldown that lasts until the next midnight after it entered INCOMING.</summary>
[Record]
public partial class ProtoActivityNextDayCooldown : ProtoActivityPart;

/// <summary>Restarts a finishing activity while a condition holds.</summary>
[Record]
public partial class ProtoActivityRepeat : ProtoActivityPart
{
    public ConfTRELK condition = new();
}

/// <summary>A fixed cycle of active time and pause.</summary>
[Record]
public partial class ProtoActivityRepeatSimplePart : ProtoActivityPart
{
    public long duration;
    public long cooldown;
    public long time_shift;
}

/// <summary>Gives the activity its part that keeps an increasing unique id.</summary>
[Record]
public partial class ProtoIncreasingUniqId : ProtoActivityPart;

/// <summary>Gives the activity its part that accumulates per-activity cumulative stats for analytics.</summary>
[Record]
public partial class ProtoActivityCumulStats : ProtoActivityPart;

/// <summary>Effect asset paths of the activity's resource items.</summary>
[Record]
public partial class ProtoActivityResourceMap : ProtoActivityPart
{
    public List<ConfStockVfxPath> resources = [];
}

/// <summary>Replaces polymorph items while the activity runs.</summary>
[Record]
public partial class ProtoActivityPolymorphReplacer : ProtoActivityPart
{
    public List<ConfPolymorphReplacerMap> map = [];
    public List<EnumActivityState> active = [];
}

/// <summary>Counts one item as the activity's score.</summary>
[Record]
public partial class ProtoActivityScore : ProtoActivityPart
{
    public uint item;
    public List<EnumActivityState> active = [];
}

/// <summary>Spends the activity's score into its reward track, so each milestone unlocks once the score covers it.</summary>
[Record]
public partial class ProtoActivityScoreTrack : ProtoActivityPart;
