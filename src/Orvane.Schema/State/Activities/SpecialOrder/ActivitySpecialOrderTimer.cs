/*
 * Keeps one special order row per player, with the completed count, the accept time and a nested
 * list of rewards as pairs of prototype id and amount.
 */
using Orvane.Records;

namespace Orvane.Schema;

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

    /// <summary>
    /// Null in a default value of the struct, which differs from an empty list.
    /// </summary>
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
