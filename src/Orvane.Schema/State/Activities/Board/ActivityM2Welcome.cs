/*
 * Keeps one flag per player and activity, with the two ids together as the key.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_m2_welcome`.</summary>
[Record]
public partial struct DataActivityM2Welcome
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("s")]
    public bool showed;
}
