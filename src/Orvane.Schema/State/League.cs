/*
 * Defines the saved score and league rows, the participants of a cached leaderboard and a local
 * cache of the same leaderboard. The saved row and the local cache are joined by activity_id and
 * both hold DataActivityRoyalLeagueCache objects, so a change to that class affects both.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.activity_score`.</summary>
[Record]
public partial struct DataActivityScore
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public ulong activity_id;

    [WireKey("s")]
    public long score;
}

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
    /// Null in a default row, whereas the list of the same name in DataActivityRoyalLeagueLocal
    /// starts empty, so check for null here before looping.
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

/// <summary>One participant of a cached leaderboard.</summary>
[Record]
public partial class DataActivityRoyalLeagueCache
{
    [WireKey("plr")]
    public ulong player_id;

    [WireKey("p")]
    public DataProfileCache profile = new();

    [WireKey("ps")]
    public long points;

    [WireKey("ja")]
    public long joined_at;
}

/// <summary>The league's local cache for one league activity, an element of `DataActivityLocal.royal_league`.</summary>
[Record]
public partial class DataActivityRoyalLeagueLocal
{
    public ulong activity_id;
    /// <summary>
    /// Needed because the lists start empty: without this flag, a cached leaderboard with no
    /// participants would look the same as no cache.
    /// </summary>
    public bool have_cache;
    public List<DataActivityRoyalLeagueCache> leaderboard_cache = [];
    public List<ulong> last_participants_orders = [];
}

/// <summary>The steps of the league's first-time walkthrough, as reported to analytics.</summary>
public enum EnumRoyalLeagueTutorialFunnelAction
{
    /// <summary>
    /// Numbering starts at 1, so a default value of 0 matches no step.
    /// </summary>
    RUN = 1,
    STEP_1_JOIN = 2,
    STEP_2_PLAY = 3,
    STEP_3_REWARD = 4,
    STEP_4_TIMER = 5,
    STEP_5_CONVERTATION_WINDOW = 6,
    STEP_6_CONVERTATION = 7,
    STEP_7_RULES = 8,
}
