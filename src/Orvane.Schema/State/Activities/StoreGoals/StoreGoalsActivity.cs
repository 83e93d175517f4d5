/*
 * Keeps a player's store goals in one row: week and day indexes, values noted at the start, the
 * win streak, and the configuration and segment ids. The goals themselves are separate
 * `DataActivityGoalTracker` rows.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The weekly store goals.</summary>
[Record]
public partial struct DataStoreGoalsActivity
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("i")]
    public uint activity_id;

    [WireKey("wif")]
    public uint week_index_first;

    [WireKey("wi")]
    public uint week_index;

    [WireKey("l")]
    public long level_at_start;

    [WireKey("ts")]
    public long time_shift_at_start;

    [WireKey("ws")]
    public uint win_streak_start_week;

    /// <summary>
    /// A byte holds 0 to 255; in unchecked arithmetic 255 plus 1 wraps to 0.
    /// </summary>
    [WireKey("wc")]
    public byte win_streak_counter;

    [WireKey("d")]
    public byte day_index;

    [WireKey("wr")]
    public bool win_streak_received;

    [WireKey("wcs")]
    public byte win_streak_counter_start;

    [WireKey("mc")]
    public uint milestone_conf_id;

    [WireKey("ms")]
    public uint milestone_segment_id;

    [WireKey("gc")]
    public uint goals_conf_id;

    [WireKey("gs")]
    public uint goals_segment_id;
}
