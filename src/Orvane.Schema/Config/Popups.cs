using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The priority of a queued popup; the popup queue shows lower values first, and only popups of priority `Second` wait for the configured pause between popups.</summary>
public enum EnumUIContextPriority
{
    First = 10,
    Second = 20,
    BeforePause = 30,
}

/// <summary>The order of popups of equal priority; lower values are shown first.</summary>
public enum EnumUIContextPriorityGroup
{
    Highest = 1,
    A = 10,
    B = 20,
    C = 30,
    D = 40,
    E = 50,
    Lowest = 255,
}

/// <summary>Whether a queued popup waits while the board screen is busy: with `M2Animation` it is held back while the orders are animating or reward fly-out effects are playing.</summary>
public enum EnumUIContextWaitAnimation
{
    None = 0,
    M2Animation = 1,
}

/// <summary>The values of `ProtoActivityM2WelcomPart.scheduler_preset`, `ProtoActivityOneTimeStartScreenPart.scheduler_preset_remind` and 2 more fields.</summary>
public enum EnumUISchedulerPreset
{
    NONE = 0,
    MAIN_EVENT = 1,
    NOTIFICATIONS = 2,
    SURVEY = 3,
    REWARDS = 4,
    SEASON_START = 5,
    RATE_US = 6,
    STARTER_BONUS = 7,
    NEW_LEVEL = 8,
    ZARUVIZE = 9,
    STORU_QUEST = 10,
    FAST_DERBY = 11,
    BILLING_REWARDS = 12,
    SAVE_PROGRESS_REWARDS = 13,
    SAVE_PROGRESS_REWARDS_START = 14,
    STARTER_PACK = 15,
    UPDATE_GAME = 16,
    PAYMENT_CHAIN = 17,
    SEASON_END = 18,
    CRAZY_CAULDRONS = 19,
    STORY_QUEST_END = 20,
    SPECIAL_ORDER_START = 21,
    STORE_GOALS_FINISH = 22,
    STORE_GOALS_DAILY_SHOW = 23,
    STORE_GOALS_WIDGET = 24,
    SHOP_TUTORIAL = 25,
    LOBBY_AVATAR_TUTORIAL = 26,
    CRAZY_CAULDRONS_UNLOCK = 27,
    ZARUVIZE_ACTIVATE = 28,
    STORY_QUEST_COMPLETE = 29,
    ROYAL_LEAGUE_WELCOME = 30,
    MAIN_EVENT_ROUND = 31,
    ZARUVIZE_COMPLETE = 32,
    STORE_GOALS_LOST_STAR = 33,
    SPRINT_ORDERS_START = 34,
    MAIN_EVENT_REWARDS = 35,
    FAST_DERBY_MAIN = 36,
    FAST_DERBY_REWARDS = 37,
    ROYAL_LEAGUE_FINISH = 38,
    SUPER_DROP_START = 39,
    SUPER_DROP_END = 40,
    SPRINT_ORDERS = 41,
    SPRINT_ORDERS_END = 42,
    ROYAL_LEAGUE_CONTINUE = 44,
    LUCKY_RIVER = 45,
    LUCKY_RIVER_END = 46,
    THUNDER_WELCOME = 47,
    THUNDER_START = 48,
    SUPER_DROP_STAGE_COMPLETE = 49,
    THUNDER_END = 50,
}

/// <summary>The pause between queued popups.</summary>
[Record]
public partial class ConfUIContext : ConfBase
{
    public uint pause_after;
    public List<float> pause = [];
}

/// <summary>The settings of one preset.</summary>
[Record]
public partial class ConfUISchedulerKeyValue
{
    public EnumUISchedulerPreset key;
    public EnumUIContextPriority priority;
    public EnumUIContextPriorityGroup group;
    public EnumUIContextWaitAnimation waitAnimation;
    public float showDelay;

    /// <summary>An event's greeting: one shows on each entry to the town or the board, the others wait for the next.</summary>
    public bool greeting;
}

/// <summary>How the popup queue orders and holds back each kind of popup.</summary>
[Record]
public partial class ConfUIScheduler : ConfBase
{
    public ConfUISchedulerKeyValue fallback = new();
    public List<ConfUISchedulerKeyValue> presets = [];
}

/// <summary>Where a queued popup may show: flags, and `All` is its own flag rather than the union.</summary>
[Flags]
public enum EnumUIContextItemFlags
{
    Lobby = 1,
    M2 = 2,
    All = 32768,
}
