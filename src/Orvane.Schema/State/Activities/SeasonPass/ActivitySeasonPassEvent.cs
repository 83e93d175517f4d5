using Orvane.Records;

namespace Orvane.Schema;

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

    /// <summary>The season end has paid and run to its end; a restart must not pay it again.</summary>
    [WireKey("cf")]
    public bool can_finish;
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

/// <summary>What a pass bought for a season that ended before its time gave, kept for the next season.</summary>
[Record]
public partial struct DataSeasonPassHeldOver
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("hv")]
    public bool has_vip;

    [WireKey("htb")]
    public bool has_token_boost;
}
