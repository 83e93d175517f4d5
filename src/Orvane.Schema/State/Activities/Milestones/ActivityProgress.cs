/*
 * Keeps an amount and a milestone index per row, keyed by player and `id`; the activity is an
 * ordinary field outside the key.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_progress`.</summary>
[Record]
public partial struct DataActivityProgress
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("a")]
    public long amount;

    [WireKey("mi")]
    public uint milestone_index;
}
