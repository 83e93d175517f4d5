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
