/*
 * Keeps the offer's state in one row per player.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The starter pack offer.</summary>
[Record]
public partial struct DataStarterPack
{
    /// <summary>
    /// Stored under `p`, not the `plr` of the other player rows, so a lookup by `plr` misses it.
    /// </summary>
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("s")]
    public string sku;

    [WireKey("e")]
    public long end_time;

    [WireKey("sw")]
    public bool show_welcome;

    [WireKey("l")]
    public long last_session_date;

    [WireKey("d")]
    public uint demo_count;

    [WireKey("lsoi")]
    public int last_seen_offer_index;
}
