using Orvane.Records;

namespace Orvane.Schema.GameService;

/// <summary>Marks the RPCs of the game service.</summary>
public interface IRpc : Orvane.Records.IRpc;

/// <summary>Where the game service lives on the gateway.</summary>
public static class Service
{
    public const string Name = "GameService";

    /// <summary>Empty: the game service's calls go to the gateway URL itself.</summary>
    public const string Route = "";
}

/// <summary>The kind of identity under which a saved game is attached, looked up or restored.</summary>
public enum EnumClientIdentifier
{
    NONE = 0,
    EXT_ID = 1,
    DEVICE = 2,
    FACEBOOK = 3,
    APPLE = 4,
    GPLAY = 5,
    VK = 6,
    APPLE_EMAIL = 7,
    PLAYER_ID = 8,
    YANDEX = 9,
    YAGAMES = 10,
}

/// <summary>The result of a login.</summary>
public enum EnumLoginStatus
{
    Success = 0,
    NeedRestore = 1,
    PlayerNotFound = 2,
    Deleted = 3,
    Banned = 4,
}

/// <summary>Whether the client is up to date.</summary>
public enum CheckClientVersionStatus
{
    UpToDate = 0,
    CanUpdate = 1,
}

/// <summary>What the lookup of a saved game by identity found.</summary>
public enum FindSavedGameStatus
{
    NotFound = 0,
    NeedRestore = 1,
    OverrideCurrentProgress = 2,
    Banned = 3,
}

/// <summary>The result of a save or of a checksum check.</summary>
public enum SaveGameStatus
{
    Success = 0,
    NeedRestore = 1,
    ChecksumMatch = 2,
    ChecksumNoMatch = 3,
}

/// <summary>The result of attaching an identity to the player.</summary>
public enum AddClientIdentifierStatus
{
    Success = 0,
    InvalidType = 1,
    InvalidValue = 2,
    AlreadyExists = 3,
    Banned = 4,
}

/// <summary>The result of restoring a saved game.</summary>
public enum RestoreGameStatus
{
    Success = 0,
    InvalidIdType = 1,
    InvalidIdValue = 2,
    StateNotFound = 3,
}

/// <summary>Whether the live-event schedule could be given.</summary>
public enum GetEventsScheduleStatus
{
    None = 0,
    Success = 1,
}

/// <summary>Registers a new player.</summary>
public sealed partial class REGISTER_PLAYER() : RpcMessage<REGISTER_PLAYER.Request, REGISTER_PLAYER.Response>(2), IRpc
{
    /// <summary>Who the client is.</summary>
    [Record(Registered = false)]
    public partial class Request
    {
        [WireKey("c")]
        public string country = "";

        [WireKey("cu")]
        public string currency = "";

        [WireKey("l")]
        public byte language;

        [WireKey("d")]
        public string device_id = "";

        [WireKey("t")]
        public bool is_test;
    }

    /// <summary>The new player's ids.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("plr")]
        public ulong player_id;

        [WireKey("e")]
        public string ext_id = "";

        [WireKey("r")]
        public long reg_at;

        [WireKey("p")]
        public string public_id = "";
    }
}

/// <summary>Logs a registered player in and opens a session.</summary>
public sealed partial class LOGIN() : RpcMessage<LOGIN.Request, LOGIN.Response>(3), IRpc
{
    /// <summary>The ext id of the stored server identity.</summary>
    [Record(Registered = false)]
    public partial class Request
    {
        [WireKey("e")]
        public string ext_id = "";
    }

    /// <summary>The session ticket and the login result.</summary>
    [Record(Registered = false)]
    public partial class Response : TicketedRecord
    {
        [WireKey("s")]
        public EnumLoginStatus status;

        [WireKey("b")]
        public long banned_until_stamp;
    }
}

/// <summary>Asks whether this client version should be updated.</summary>
public sealed partial class CHECK_CLIENT_VERSION()
    : RpcMessage<CHECK_CLIENT_VERSION.Request, CHECK_CLIENT_VERSION.Response>(4),
        IRpc
{
    /// <summary>Carries nothing.</summary>
    [Record(Registered = false)]
    public partial class Request;

    /// <summary>The recommended version and the share of clients forced to update.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public CheckClientVersionStatus status;

        [WireKey("v")]
        public uint rec_version;

        [WireKey("p")]
        public byte hard_percent;
    }
}

/// <summary>Looks up a saved game by an identity, without a session.</summary>
public sealed partial class FIND_SAVED_GAME() : RpcMessage<FIND_SAVED_GAME.Request, FIND_SAVED_GAME.Response>(5), IRpc
{
    /// <summary>The identity looked up.</summary>
    [Record(Registered = false)]
    public partial class Request
    {
        [WireKey("t")]
        public EnumClientIdentifier id_type;

        [WireKey("v")]
        public string id_value = "";
    }

    /// <summary>What was found under the identity.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public FindSavedGameStatus status;

        [WireKey("p")]
        public ServerGameSummary progress = new();
    }
}

/// <summary>Saves the whole player state.</summary>
public sealed partial class SAVE_GAME() : RpcMessage<SAVE_GAME.Request, SaveGameResponse>(100), IRpc
{
    /// <summary>The whole state and its checksum.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("d")]
        public DataGame data = new();

        [WireKey("cs")]
        public uint checksum;

        /// <summary>The client's version of this save, growing from save to save; 0 from a client that keeps none.</summary>
        [WireKey("sv")]
        public long save_version;
    }
}

/// <summary>Saves only what changed since the last state the server accepted.</summary>
public sealed partial class SAVE_GAME_DIFF() : RpcMessage<SAVE_GAME_DIFF.Request, SaveGameResponse>(102), IRpc
{
    /// <summary>The changed fields and rows, the keys of removed rows, and the checksum of the whole new state.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("d")]
        public DataGame data = new();

        [WireKey("r")]
        public DataGameRemovedIds removed_ids = new();

        [WireKey("cs")]
        public uint checksum;

        /// <summary>The client's version of the state this delta makes, as in a full save.</summary>
        [WireKey("sv")]
        public long save_version;
    }
}

/// <summary>Compares the checksum of the local state with the server's.</summary>
public sealed partial class CHECK_SAVE_CHECKSUM() : RpcMessage<CHECK_SAVE_CHECKSUM.Request, SaveGameResponse>(103), IRpc
{
    /// <summary>The checksum of the local state.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("cs")]
        public uint checksum;
    }
}

/// <summary>The answer to a save, a delta save or a checksum check; it bears the id every response bears.</summary>
[Record(ClassId = 118319533, Registered = false)]
public partial class SaveGameResponse
{
    [WireKey("s")]
    public SaveGameStatus status;

    /// <summary>When not empty, the ext id of another identity whose data conflicts with this save.</summary>
    [WireKey("e")]
    public string conflict_ext_id = "";
}

/// <summary>Attaches an identity to the player.</summary>
public sealed partial class ADD_CLIENT_IDENTIFIER()
    : RpcMessage<ADD_CLIENT_IDENTIFIER.Request, ADD_CLIENT_IDENTIFIER.Response>(110),
        IRpc
{
    /// <summary>The identity to attach.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("it")]
        public EnumClientIdentifier id_type;

        [WireKey("iv")]
        public string id_value = "";
    }

    /// <summary>Whether the identity was attached.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public AddClientIdentifierStatus status;
    }
}

/// <summary>Restores the saved game of an identity.</summary>
public sealed partial class RESTORE_GAME() : RpcMessage<RESTORE_GAME.Request, RESTORE_GAME.Response>(111), IRpc
{
    /// <summary>The identity whose game is restored, and this installation.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("it")]
        public EnumClientIdentifier id_type;

        [WireKey("iv")]
        public string id_value = "";

        [WireKey("k")]
        public bool keep_my_data;

        [WireKey("ii")]
        public string install_id = "";

        [WireKey("di")]
        public string device_id = "";
    }

    /// <summary>The restored player state.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public RestoreGameStatus status;

        [WireKey("st")]
        public DataGame state = new();
    }
}

/// <summary>Fetches the pendings the server holds for the player.</summary>
public sealed partial class PENDINGS_SYNC() : RpcMessage<PENDINGS_SYNC.Request, PENDINGS_SYNC.Response>(122), IRpc
{
    /// <summary>The ids of the pendings already received.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("r")]
        public List<ulong> received_ids = [];
    }

    /// <summary>The pendings the server holds.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("p")]
        public List<DataPending> pendings = [];
    }
}

/// <summary>Fetches the public profiles of other players.</summary>
public sealed partial class GET_PROFILES() : RpcMessage<GET_PROFILES.Request, GET_PROFILES.Response>(141), IRpc
{
    /// <summary>The players whose profiles are wanted.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("p")]
        public List<ulong> player_ids = [];
    }

    /// <summary>Their profiles.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("p")]
        public List<DataProfile> profiles = [];
    }
}

/// <summary>Fetches the live-event schedule.</summary>
public sealed partial class GET_EVENTS_SCHEDULE()
    : RpcMessage<GET_EVENTS_SCHEDULE.Request, GET_EVENTS_SCHEDULE.Response>(150),
        IRpc
{
    /// <summary>The session ticket alone.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord;

    /// <summary>The events scheduled now and those announced for later.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("st")]
        public GetEventsScheduleStatus status;

        [WireKey("s")]
        public List<GameEvent> schedule = [];

        [WireKey("e")]
        public List<FutureGameEvent> future_events = [];
    }
}

/// <summary>Fetches from when each story location is available.</summary>
public sealed partial class GET_LOCATIONS_AVAILABILITY()
    : RpcMessage<GET_LOCATIONS_AVAILABILITY.Request, GET_LOCATIONS_AVAILABILITY.Response>(160),
        IRpc
{
    /// <summary>The QA flag.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("q")]
        public bool is_qa;
    }

    /// <summary>The location schedule.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("l")]
        public List<LocationAvailability> locations = [];
    }
}

/// <summary>Fetches how many likes the player has collected.</summary>
public sealed partial class GET_PLAYER_LIKES()
    : RpcMessage<GET_PLAYER_LIKES.Request, GET_PLAYER_LIKES.Response>(170),
        IRpc
{
    /// <summary>The session ticket alone.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord;

    /// <summary>The number of likes.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("l")]
        public long likes_amount;
    }
}

/// <summary>A saved game found under an identity.</summary>
[Record(ClassId = 160536626)]
public partial class ServerGameSummary
{
    [WireKey("p")]
    public ulong other_player_id;

    [WireKey("v")]
    public string client_version = "";
}

/// <summary>A live event the server schedules now.</summary>
[Record(ClassId = 2702166609)]
public partial class GameEvent
{
    [WireKey("i")]
    public ulong id;

    [WireKey("t")]
    public EnumActivityType type;

    [WireKey("p")]
    public uint proto_id;

    [WireKey("s")]
    public long start_time;

    [WireKey("f")]
    public long finish_time;
}

/// <summary>A live event announced for later.</summary>
[Record(ClassId = 2195639660)]
public partial class FutureGameEvent
{
    [WireKey("t")]
    public EnumActivityType type;

    [WireKey("s")]
    public long start_time;

    [WireKey("f")]
    public long finish_time;
}

/// <summary>From when one story location is available.</summary>
[Record(ClassId = 787278483)]
public partial class LocationAvailability
{
    [WireKey("l")]
    public uint location_num;

    [WireKey("t")]
    public long available_since;
}
