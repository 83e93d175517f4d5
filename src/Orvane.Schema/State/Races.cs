using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataActivityStarterBonusItem.status`.</summary>
public enum EnumStarterBonusStatus
{
    Closed = 0,
    Opened = 1,
    Taken = 2,
}

/// <summary>The lucky river race.</summary>
[Record]
public partial struct DataActivityLuckyRiverEvent
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("cm")]
    public int current_milestone;

    [WireKey("p")]
    public int current_progress;

    [WireKey("m")]
    public List<DataActivityLuckyRiverMilestone> milestones;

    [WireKey("o")]
    public List<DataActivityLuckyRiverOrder> orders;

    [WireKey("mc")]
    public uint milestone_conf_id;

    [WireKey("pc")]
    public uint points_sources_conf_id;

    [WireKey("u")]
    public uint uniq_id;

    [WireKey("sp")]
    public long sum_progress;

    [WireKey("ms")]
    public uint milestone_segment_id;

    [WireKey("ps")]
    public uint points_sources_segment_id;
}

/// <summary>One milestone of the lucky river.</summary>
[Record]
public partial class DataActivityLuckyRiverMilestone
{
    [WireKey("i")]
    public uint id;

    [WireKey("st")]
    public EnumActivityRewardState state;
}

/// <summary>The tokens that one open order will give.</summary>
[Record]
public partial class DataActivityLuckyRiverOrder
{
    [WireKey("oi")]
    public uint order_id;

    [WireKey("op")]
    public uint points;
}

/// <summary>The fast derby race.</summary>
[Record]
public partial struct DataActivityFastDerbyEvent
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("cm")]
    public int current_milestone;

    [WireKey("p")]
    public int current_progress;

    [WireKey("m")]
    public List<DataActivityFastDerbyMilestone> milestones;

    [WireKey("l")]
    public uint reward_conf_id;

    [WireKey("u")]
    public uint uniq_id;
}

/// <summary>One milestone of the fast derby.</summary>
[Record]
public partial class DataActivityFastDerbyMilestone
{
    [WireKey("i")]
    public uint id;

    [WireKey("st")]
    public EnumActivityRewardState state;
}

/// <summary>The season pass.</summary>
[Record]
public partial struct DataActivitySeasonPassEvent
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("cs")]
    public int current_stage;

    [WireKey("cp")]
    public int current_progress;

    [WireKey("hv")]
    public bool has_vip;

    [WireKey("htb")]
    public bool has_token_boost;

    [WireKey("s")]
    public List<DataActivitySeasonPassStage> stages;

    [WireKey("bc")]
    public int bank_coins;

    [WireKey("pp")]
    public int pending_progress;
}

/// <summary>One stage of the season pass with its two rewards.</summary>
[Record]
public partial class DataActivitySeasonPassStage
{
    [WireKey("s")]
    public uint stage;

    [WireKey("rs")]
    public EnumActivityRewardState regular_state;

    [WireKey("vs")]
    public EnumActivityRewardState vip_state;

    [WireKey("rr")]
    public List<DataActivityReward> regular_rewads = [];

    [WireKey("vr")]
    public List<DataActivityReward> vip_rewads = [];
}

/// <summary>One item granted by an event reward, kept so that the same items are shown again after a restart.</summary>
[Record]
public partial class DataActivityReward
{
    [WireKey("i")]
    public uint id;

    [WireKey("a")]
    public long amount;
}

/// <summary>The main event.</summary>
[Record]
public partial struct DataActivityMainEvent
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("mp")]
    public int max_progress;

    [WireKey("cp")]
    public int current_progress;

    [WireKey("s")]
    public List<DataActivityMainEventOrderSticker> stickers;

    [WireKey("fl")]
    public bool first_launch;

    [WireKey("sc")]
    public uint stage_conf_id;

    [WireKey("ui")]
    public uint uniq_id;

    [WireKey("a")]
    public uint attempts;

    [WireKey("st")]
    public long start_time;
}

/// <summary>One smile sticker of the main event.</summary>
[Record]
public partial class DataActivityMainEventOrderSticker
{
    [WireKey("o")]
    public uint order_id;

    [WireKey("s")]
    public int smiles;

    [WireKey("d")]
    public EnumOrderDifficulty difficulty;
}

/// <summary>The starter bonus.</summary>
[Record]
public partial struct DataActivityStarterBonus
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("b")]
    public List<DataActivityStarterBonusItem> bonuses;
}

/// <summary>The state of the bonus of one experience level.</summary>
[Record]
public partial class DataActivityStarterBonusItem
{
    [WireKey("l")]
    public uint level;

    [WireKey("s")]
    public EnumStarterBonusStatus status;
}
