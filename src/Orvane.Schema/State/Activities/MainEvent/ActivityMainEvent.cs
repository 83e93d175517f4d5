/*
 * Stores a player's main event as one row, with progress, attempts and start time as plain fields.
 * The stickers are a nested list that ties an order id to its smiles and difficulty.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The main event.</summary>
[Record]
public partial struct DataActivityMainEvent
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("mp")]
    public int max_progress;

    [WireKey("cp")]
    public int current_progress;

    /// <summary>
    /// Null in a default value of the struct, so check before looping over it.
    /// </summary>
    [WireKey("s")]
    public List<DataActivityMainEventOrderSticker> stickers;

    [WireKey("fl")]
    public bool first_launch;

    [WireKey("sc")]
    public uint stage_conf_id;

    [WireKey("ui")]
    public uint uniq_id;

    [WireKey("a")]
    public uint attempts;

    [WireKey("st")]
    public long start_time;
}

/// <summary>One smile sticker of the main event.</summary>
[Record]
public partial class DataActivityMainEventOrderSticker
{
    [WireKey("o")]
    public uint order_id;

    /// <summary>
    /// The key `s` also names the sticker list in the outer record; keys are told apart only within
    /// one record.
    /// </summary>
    [WireKey("s")]
    public int smiles;

    [WireKey("d")]
    public EnumOrderDifficulty difficulty;
}
