/*
 * Stores one next-day time stamp per player and activity, keyed by the two ids together.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_next_day_cooldown`.</summary>
[Record]
public partial struct DataActivityNextDayCooldown
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("nds")]
    public long next_day_stamp;
}
