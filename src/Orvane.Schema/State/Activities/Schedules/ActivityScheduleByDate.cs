using Orvane.Records;

namespace Orvane.Schema;

/// <summary>One row per item of the dated schedule that has been moved to that schedule's archive.</summary>
[Record]
public partial struct DataActivityScheduleByDate
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("pi")]
    public uint proto_id;

    [WireKey("ss")]
    public long start_stamp;

    [WireKey("f")]
    public long finish_stamp;
}
