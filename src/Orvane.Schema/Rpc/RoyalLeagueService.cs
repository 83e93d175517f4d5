using Orvane.Records;

namespace Orvane.Schema.RoyalLeagueService;

/// <summary>Marks the RPCs of the league service.</summary>
public interface IRpc : Orvane.Records.IRpc;

/// <summary>Where the league service lives on the gateway.</summary>
public static class Service
{
    public const string Name = "RoyalLeagueService";

    public const string Route = "/royal_league";
}

/// <summary>The state of a league tour as the server sees it.</summary>
public enum RoyalLeagueTourState
{
    None = 0,
    Active = 1,
    Finished = 2,
    Stopped = 3,
    NotAvailable = 4,
    Upcoming = 5,
    NotFound = 6,
    Deleted = 7,
    ParticipantNotFound = 8,
}

/// <summary>Joins the player to a league event.</summary>
public sealed partial class ROYAL_LEAGUE_JOIN()
    : RpcMessage<ROYAL_LEAGUE_JOIN.Request, ROYAL_LEAGUE_JOIN.Response>(130),
        IRpc
{
    /// <summary>The event to join.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("e")]
        public ulong event_id;

        [WireKey("q")]
        public bool is_qa;
    }

    /// <summary>The tour's state and the group joined.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public RoyalLeagueTourState state;

        [WireKey("p")]
        public uint place;

        [WireKey("j")]
        public RoyalLeagueJoinInfo join_info = new();
    }
}

/// <summary>Sends the player's current league points.</summary>
public sealed partial class ROYAL_LEAGUE_UPDATE_PROGRESS()
    : RpcMessage<ROYAL_LEAGUE_UPDATE_PROGRESS.Request, ROYAL_LEAGUE_UPDATE_PROGRESS.Response>(131),
        IRpc
{
    /// <summary>The event and the player's points.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("e")]
        public ulong event_id;

        [WireKey("s")]
        public RoyalLeagueScoreHistoryRecord score = new();
    }

    /// <summary>The tour's state; while it is active the points count as acknowledged.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public RoyalLeagueTourState state;

        [WireKey("p")]
        public uint place;
    }
}

/// <summary>Fetches the standings of the player's league group.</summary>
public sealed partial class ROYAL_LEAGUE_GET_PROGRESS()
    : RpcMessage<ROYAL_LEAGUE_GET_PROGRESS.Request, ROYAL_LEAGUE_GET_PROGRESS.Response>(132),
        IRpc
{
    /// <summary>The event asked about.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("e")]
        public ulong event_id;
    }

    /// <summary>The tour's state, the group's participants and the event's end.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public RoyalLeagueTourState state;

        [WireKey("p")]
        public List<RoyalLeaguePlayer> players = [];

        [WireKey("f")]
        public long event_finish_time;
    }
}

/// <summary>One participant of a league group, as the server sends it.</summary>
[Record(ClassId = 2846564364)]
public partial class RoyalLeaguePlayer
{
    [WireKey("p")]
    public ulong player_id;

    [WireKey("s")]
    public long score;

    [WireKey("j")]
    public long joined_at;
}

/// <summary>The player's points and the client's time stamp of them.</summary>
[Record(ClassId = 439666094)]
public partial class RoyalLeagueScoreHistoryRecord
{
    [WireKey("t")]
    public long score_time;

    [WireKey("s")]
    public long score;
}

/// <summary>The league group the player was put in.</summary>
[Record(ClassId = 628150379)]
public partial class RoyalLeagueJoinInfo
{
    [WireKey("g")]
    public ulong group_id;

    [WireKey("j")]
    public long joined_at;
}
