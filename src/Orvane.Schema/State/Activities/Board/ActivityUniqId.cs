using Orvane.Records;

namespace Orvane.Schema;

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
