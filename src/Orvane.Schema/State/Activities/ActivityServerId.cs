/*
 * Pairs a 32-bit activity_id with a 64-bit server_id, so the server's value must not be narrowed
 * to uint.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_server_id`.</summary>
[Record]
public partial struct DataActivityServerId
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("si")]
    public ulong server_id;
}
