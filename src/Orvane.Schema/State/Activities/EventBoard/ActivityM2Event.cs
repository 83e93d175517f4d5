using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The main reward of the event board.</summary>
[Record]
public partial struct DataActivityM2Event
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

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

    /// <summary>The fair the row belongs to, so that fairs side by side keep apart; 0 in a row of the one fair an older state held.</summary>
    [RowKey, WireKey("ai")]
    public uint activity_id;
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

    /// <summary>The fair the row belongs to, so that fairs side by side keep apart; 0 in a row of the one fair an older state held.</summary>
    [RowKey, WireKey("ai")]
    public uint activity_id;
}
