using Orvane.Records;

namespace Orvane.Schema;

/// <summary>How many times an activity has repeated.</summary>
[Record]
public partial struct DataActivityRepeat
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public uint activity_id;

    [WireKey("cr")]
    public uint current_repeats;
}
