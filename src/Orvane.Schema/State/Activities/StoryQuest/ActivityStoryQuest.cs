/*
 * Keeps a player's position in the chain in one row: the story index, its started and finished
 * flags, and an accept time.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The story quest chain.</summary>
[Record]
public partial struct DataActivityStoryQuest
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("csi")]
    public int current_story_idx;

    [WireKey("ss")]
    public bool story_started;

    [WireKey("sf")]
    public bool story_finished;

    [WireKey("ui")]
    public uint uniq_id;

    [WireKey("at")]
    public long accept_time;
}
