/*
 * Holds one activity of a player as a row keyed by id, with its proto_id, current state and start
 * stamp.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity`.</summary>
[Record]
public partial struct DataActivity
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("pi")]
    public uint proto_id;

    [WireKey("s")]
    public EnumActivityState state;

    [WireKey("ss")]
    public long start_stamp;
}
