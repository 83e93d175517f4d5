/*
 * Keeps a player's league state per activity: group, scores, sync and finish flags, and a
 * leaderboard made of `DataActivityRoyalLeagueCache` entries.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_royal_league`.</summary>
[Record]
public partial struct DataActivityRoyalLeague
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("ec")]
    public long exchange_count;

    [WireKey("gi")]
    public ulong group_id;

    [WireKey("s")]
    public long server_score;

    /// <summary>
    /// Null in a default row, whereas the list of the same name in `DataActivityRoyalLeagueLocal`
    /// starts empty.
    /// </summary>
    [WireKey("lc")]
    public List<DataActivityRoyalLeagueCache> leaderboard_cache;

    [WireKey("lpi")]
    public int last_place_index;

    [WireKey("fs")]
    public bool finish_sync;

    [WireKey("rtf")]
    public bool ready_to_finish;

    [WireKey("ls")]
    public bool lost_score;

    [WireKey("sd")]
    public long score_delta;

    [WireKey("lpo")]
    public List<ulong> last_participants_orders;
}
