/*
 * Turns plain arguments into started calls on the game service. A call method makes an empty RPC,
 * passes it through the matching Set, which writes the arguments into its req and returns the same
 * instance, and gives it to Begin, which starts it on the API. The request has to be filled before
 * that last step, since the API's call creator receives the RPC object itself. Arguments are not
 * checked on the way: null or empty strings enter the request as they are.
 */
using Orvane.Schema.GameService;

namespace Orvane.Rpc;

/// <summary>
/// The game service's calls that take their request as arguments: each makes the RPC, fills its request and begins
/// it, and the wrapped call gives the same RPC back with its answer.
/// </summary>
public static partial class ApiExtensions
{
    public static ApiCallWrap<REGISTER_PLAYER> REGISTER_PLAYER(
        this GameServiceApi api,
        string country,
        string currency,
        byte language,
        string device_id,
        bool is_test
    ) => Begin(api, new REGISTER_PLAYER().Set(country, currency, language, device_id, is_test));

    public static ApiCallWrap<LOGIN> LOGIN(this GameServiceApi api, string ext_id) =>
        Begin(api, new LOGIN().Set(ext_id));

    /// <summary>
    /// There are no arguments to write, so the RPC goes to Begin as constructed, without a Set
    /// step.
    /// </summary>
    public static ApiCallWrap<CHECK_CLIENT_VERSION> CHECK_CLIENT_VERSION(this GameServiceApi api) =>
        Begin(api, new CHECK_CLIENT_VERSION());

    public static ApiCallWrap<ADD_CLIENT_IDENTIFIER> ADD_CLIENT_IDENTIFIER(
        this GameServiceApi api,
        string ticket,
        EnumClientIdentifier id_type,
        string id_value
    ) => Begin(api, new ADD_CLIENT_IDENTIFIER().Set(ticket, id_type, id_value));

    public static ApiCallWrap<RESTORE_GAME> RESTORE_GAME(
        this GameServiceApi api,
        string ticket,
        EnumClientIdentifier id_type,
        string id_value,
        bool keep_my_data,
        string install_id,
        string device_id
    ) => Begin(api, new RESTORE_GAME().Set(ticket, id_type, id_value, keep_my_data, install_id, device_id));

    public static ApiCallWrap<FIND_SAVED_GAME> FIND_SAVED_GAME(
        this GameServiceApi api,
        EnumClientIdentifier id_type,
        string id_value
    ) => Begin(api, new FIND_SAVED_GAME().Set(id_type, id_value));

    /// <summary>
    /// Changes the given RPC in place and returns it for chaining, so an RPC made elsewhere can be
    /// filled the same way.
    /// </summary>
    public static REGISTER_PLAYER Set(
        this REGISTER_PLAYER rpc,
        string country,
        string currency,
        byte language,
        string device_id,
        bool is_test
    )
    {
        (rpc.req.country, rpc.req.currency, rpc.req.language) = (country, currency, language);
        (rpc.req.device_id, rpc.req.is_test) = (device_id, is_test);
        return rpc;
    }

    public static LOGIN Set(this LOGIN rpc, string ext_id)
    {
        rpc.req.ext_id = ext_id;
        return rpc;
    }

    public static ADD_CLIENT_IDENTIFIER Set(
        this ADD_CLIENT_IDENTIFIER rpc,
        string ticket,
        EnumClientIdentifier id_type,
        string id_value
    )
    {
        (rpc.req.ticket, rpc.req.id_type, rpc.req.id_value) = (ticket, id_type, id_value);
        return rpc;
    }

    /// <summary>
    /// Four of the arguments are strings, so a swapped pair still compiles: keep this order in step
    /// with the RESTORE_GAME call above.
    /// </summary>
    public static RESTORE_GAME Set(
        this RESTORE_GAME rpc,
        string ticket,
        EnumClientIdentifier id_type,
        string id_value,
        bool keep_my_data,
        string install_id,
        string device_id
    )
    {
        (rpc.req.ticket, rpc.req.id_type, rpc.req.id_value) = (ticket, id_type, id_value);
        (rpc.req.keep_my_data, rpc.req.install_id, rpc.req.device_id) = (keep_my_data, install_id, device_id);
        return rpc;
    }

    public static FIND_SAVED_GAME Set(this FIND_SAVED_GAME rpc, EnumClientIdentifier id_type, string id_value)
    {
        (rpc.req.id_type, rpc.req.id_value) = (id_type, id_value);
        return rpc;
    }

    /// <summary>
    /// The constraint admits only RPCs with the marker GameServiceApi is built on. api.Begin
    /// returns a plain IApiCall; pairing it with rpc keeps the concrete type for the caller.
    /// </summary>
    private static ApiCallWrap<T> Begin<T>(GameServiceApi api, T rpc)
        where T : Schema.GameService.IRpc => new(api.Begin(rpc), rpc);
}
