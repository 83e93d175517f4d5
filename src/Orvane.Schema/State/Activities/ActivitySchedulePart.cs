using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A copy of the schedule item that started the activity.</summary>
[Record]
public partial struct DataActivitySchedulePart
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("si")]
    public uint schedule_id;

    [WireKey("ss")]
    public long start_stamp;

    [WireKey("f")]
    public long finish_stamp;
}
