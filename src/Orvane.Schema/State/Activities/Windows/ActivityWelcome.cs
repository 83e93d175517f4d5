/*
 * Keeps a done flag and a level per row, keyed by player and `id`, with the activity outside the
 * key.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_welcome`.</summary>
[Record]
public partial struct DataActivityWelcome
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("d")]
    public bool done;

    [WireKey("l")]
    public uint level;
}
