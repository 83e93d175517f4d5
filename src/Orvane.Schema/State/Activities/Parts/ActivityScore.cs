/*
 * Keeps one signed 64-bit score per player and activity, keyed by the two ids.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_score`.</summary>
[Record]
public partial struct DataActivityScore
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("s")]
    public long score;
}
