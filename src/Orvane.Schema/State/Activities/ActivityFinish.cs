/*
 * Records a finish stamp in a row of its own, tied to the activity by activity_id, not by id.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_finish`.</summary>
[Record]
public partial struct DataActivityFinish
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("fs")]
    public long finish_stamp;
}
