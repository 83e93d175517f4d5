/*
 * Keeps a current index per row, keyed by player and `id`; the activity is a plain field outside
 * the key.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_payment_milestones`.</summary>
[Record]
public partial struct DataActivityPaymentChainMilestones
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("ci")]
    public uint current_index;
}
