/*
 * Records a start stamp per row; the row key is id, so nothing here makes activity_id unique.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_start`.</summary>
[Record]
public partial struct DataActivityStart
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("fs")]
    public long start_stamp;
}
