/*
 * Holds a score per player and activity, with an experience level and a segment id stored beside
 * it in the same row.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The score of one cauldrons event.</summary>
[Record]
public partial struct DataActivityCrazyCauldrons
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("s")]
    public long score;

    [WireKey("u")]
    public uint uniq_id;

    [WireKey("xl")]
    public long xp_level;

    [WireKey("si")]
    public uint segment_id;
}
