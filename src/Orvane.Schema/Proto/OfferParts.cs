using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Rewards for the first days of play.</summary>
[Record]
public partial class ProtoActivityStarterBonusPart : ProtoActivityPart
{
    public List<ConfActivityStarterBonusReward> rewards = [];
    public string bonus_text = "";
}

/// <summary>The starter pack offers.</summary>
[Record]
public partial class ProtoStarterPackActivityPart : ProtoActivityPart
{
    public bool is_enabled;
    public uint daily_demo_limit;
    public List<ConfStarterPackActivityItem> offers = [];
}

/// <summary>Shows the starter pack screen again after a while.</summary>
[Record]
public partial class ProtoStarterPackActivityShowScreenAfterTime : ProtoShowScreenAfterTime;

/// <summary>Gives the starter pack its analytics part.</summary>
[Record(ClassId = 31222900)]
public partial class ProtoStarterPackStatsPart : ProtoActivityPart;

/// <summary>A reward offered at given player levels.</summary>
[Record]
public partial class ProtoActivitySaveProgressRewardPart : ProtoActivityPart
{
    public uint window;
    public List<uint> level_for_activate = [];
    public uint repeat_after_level;
    public long cooldown;
}

/// <summary>A chain of offers and free rewards.</summary>
[Record]
public partial class ProtoActivityPaymentChainMilestonePart : ProtoActivityPart
{
    public EnumOfferId offer_id;
    public uint ab_test;
    public List<uint> tables = [];
    public string open_window_sfx = "";
    public string chain_move_sfx = "";
}

/// <summary>The links of one payment chain.</summary>
[Record]
public partial class ProtoActivityPaymentChainTable : ConfBase
{
    public List<ConfActivityPaymentChainItem> list = [];
    public List<ConfActivityPaymentChainItem> cycled = [];
}

/// <summary>Gives the payment chain its analytics part.</summary>
[Record(ClassId = 210468620)]
public partial class ProtoPaymentChainStatsPart : ProtoActivityPart;

/// <summary>The league run by the game server.</summary>
[Record]
public partial class ProtoActivityRoyalLeague : ProtoActivityPart
{
    public List<ConfRoyalLeagueRewards> rewards = [];
    public ConfRoyalLeagueConvert convert = new();
    public uint start_window;
    public uint leaderboard_window;
    public uint end_window;
    public uint missed_window;
    public uint lost_window;
    public uint winners_window;
    public uint continue_window;
    public uint winners_count;
    public uint update_timeout_in_sec;
    public ConfRoyalLeagueLocalization localization = new();
    public long reactivate_threshold_sec;
    public int offline_pause_ms;
    public uint tutorial;
    public int tutorial_free_convert_step;
}

/// <summary>The event's own merge board.</summary>
[Record]
public partial class ProtoActivityM2Part : ProtoActivityPart
{
    public uint m2;
}

/// <summary>The event's main window.</summary>
[Record]
public partial class ProtoActivityM2Event : ProtoActivityPart
{
    public bool enable = true;
    public uint core_window;
}

/// <summary>Rewards for completing the event board's item sequences.</summary>
[Record]
public partial class ProtoActivityM2Sequences : ProtoActivityPart
{
    public List<ItemAmount> unlock_item_reward = [];
    public List<ConfM2EventSequenceReward> sequence_rewards = [];
    public List<ItemAmount> default_sequence_reward = [];
    public List<ItemAmount> main_reward = [];
}

/// <summary>Base of the event-field prototypes.</summary>
[Record]
public partial class ProtoActivityM2Field : ProtoActivityPart;

/// <summary>Gives the event its simple board field part.</summary>
[Record]
public partial class ProtoActivityM2FieldSimple : ProtoActivityM2Field;
