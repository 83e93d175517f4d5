/*
 * Keeps the game's service clients pointed at one gateway and moves them together when it fails.
 * AddHttpAuthApi builds an API, its client and its link to the shared preprocessor chain; Begin
 * and Call find the API for an RPC and tie the call to the shutdown token. Client events come back
 * to OnRpcError, which passes on server refusals, and to OnRpcComplete, which reports the outcome
 * to the gateway provider and may start RotateTo. ApiUrl fills _gatewayMap, by which a finished
 * call is traced to its gateway. An API must be registered before an RPC it serves is begun.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Rpc;

/// <summary>
/// The game's one entry to its server: one API per service bound to a client on the current gateway, the session
/// ticket on every request that asks for it, server errors as events, and failover of all APIs to another gateway.
/// </summary>
public sealed partial class GameServerHub : IDisposable
{
    private const int MaxKeyLength = 255;

    private readonly List<IApiBase> _apis = [];
    /// <summary>
    /// Full service address to the gateway it was built from. Entries of earlier gateways stay
    /// after a rotation.
    /// </summary>
    private readonly Dictionary<string, string> _gatewayMap = new();
    private readonly TaggedLogger _log = new("GameServer", true);
    private readonly ConfRPCGateway _confRPCGateway;
    private readonly IRPCGatewayProvider _rpcGatewayProvider;
    /// <summary>
    /// One chain shared by the APIs set up here, so a preprocessor added later also runs for APIs
    /// registered before it.
    /// </summary>
    private readonly RpcPreprocessorComposite _rpcPreprocessor = new();
    private readonly CancellationTokenSource _shutdown = new();
    private readonly PrefToggle _hadSuccessfulLogin = new("GameServerHub_HadSuccessfulLogin", false);
    private readonly PrefToggle _identityRestoreInProgress = new("GameServerHub_IdentityRestore", false);
    private readonly PrefToggle _emergencyRestoreInProgress = new("GameServerHub_EmergencyRestore", false);
    private readonly SaveGameController<DataSave, DataGame, DataGameRemovedIds> _saveController;
    private readonly IClientInfoProvider _clientInfo;
    private readonly IServerHubHost _host;
    private ulong _pendingRegistrationId;
    private bool _startupCompleted;
    private bool _emergencyRestoreImmediateAllowed = true;

    public GameServerHub(
        ConfRPCGateway confRPCGateway,
        IRPCGatewayProvider rpcGatewayProvider,
        SaveGameController<DataSave, DataGame, DataGameRemovedIds> saveController,
        IClientInfoProvider clientInfo,
        IServerHubHost host
    )
    {
        _confRPCGateway = confRPCGateway;
        _rpcGatewayProvider = rpcGatewayProvider;
        _saveController = saveController;
        _clientInfo = clientInfo;
        _host = host;
        IsFake = !Settings.SERVER_USE;
        // The order matters: the login gateway needs the game API, and the ticket preprocessor
        // needs the login gateway. The API is therefore registered while the chain is still empty,
        // which works because the chain is read when a call runs.
        var game = AddHttpAuthApi<GameServiceApi>(10);
        LoginGateway = new LoginGateway(IsFake, game, saveController, clientInfo);
        MetaServer = new MetaServerIntegration(game, LoginGateway, IsFake, _shutdown.Token, null) { Logger = _log };
        _rpcPreprocessor.AddPreprocessor(new RpcPreprocessorTicketAssigner(LoginGateway));
        _saveController.OnAttachedToServer += OnNewPlayer;
    }

    /// <summary>Raised with the negative code of every server refusal.</summary>
    public delegate void ServerErrorDelegate(EnumServerError error);

    public event ServerErrorDelegate? OnServerError;

    /// <summary>
    /// Starts as the opposite of Settings.SERVER_USE. The login gateway and the meta server receive
    /// the value in the constructor, so a later change does not reach them.
    /// </summary>
    public bool IsFake { get; set; }

    public bool StateSyncedWithRemote { get; set; }

    public LoginGateway LoginGateway { get; }

    public MetaServerIntegration MetaServer { get; }

    public bool HadSuccessfulLogin => _hadSuccessfulLogin.IsSet();

    public bool IdentityRestoreInProgress => _identityRestoreInProgress.IsSet();

    public bool IsStartupCompleted => _startupCompleted;

    /// <summary>True while the last attempt to start a session with the server got no ticket.</summary>
    public bool LastLoginFailed { get; private set; }

    public T AddHttpAuthApi<T>(int requestQueueMaxLen)
        where T : IApiBase, new() => AddHttpAuthApi<T>(RpcClientType.HttpRegular, requestQueueMaxLen);

    /// <summary>Registers a service API on the current gateway over a client of the given type.</summary>
    public T AddHttpAuthApi<T>(RpcClientType type, int requestQueueMaxLen)
        where T : IApiBase, new()
    {
        var api = new T();
        _apis.Add(api);
        var client = CreateClient(type, ApiUrl(api, _rpcGatewayProvider.GetRpcEndpoint()), requestQueueMaxLen);
        ApiTransport.SetupApi(api, client, IsFake, _rpcPreprocessor, RpcPolicies.BuildDefaultPolicy(), () =>
            _shutdown.Token
        );
        Subscribe(client);
        // Both results are dropped; the call matters for its exception. It proves that the API now
        // holds one of the two known client kinds, which RotateTo must be able to read back.
        RpcClientHelper.GetClientInfo(api, out _, out _);
        return api;
    }

    public void AddRPCPreprocessor(IRpcPreprocessor preprocessor) => _rpcPreprocessor.AddPreprocessor(preprocessor);

    public ApiCall Begin(IRpc rpc)
    {
        // The first compatible API in registration order takes the RPC. With none, this throws
        // instead of marking the RPC failed, since it means that the service was not registered.
        var api = _apis.FirstOrDefault(a => a.IsCompatible(rpc))
            ?? throw new InvalidOperationException(
                "RPC '" + rpc.Name() + "' is not compatible with any registered API"
            );
        return api.BeginInternal(rpc).AsApiCall().SetCancellation(_shutdown.Token);
    }

    /// <summary>Sends the RPC; true when it failed. After shutdown nothing is sent and the RPC is marked cancelled.</summary>
    public async Task<bool> Call(IRpc rpc, CancellationToken ct)
    {
        // Tested before Begin, so after shutdown even an RPC without a compatible API ends as
        // cancelled instead of throwing.
        if (_shutdown.IsCancellationRequested)
        {
            _log.Debug("Shutdown requested.");
            rpc.SetError(new RpcClientError(ClientErrors.Cancelled, "Shutdown requested"));
            return true;
        }
        await Begin(rpc).Call(ct);
        return rpc.IsFailed();
    }

    public bool HasActiveSession() => LoginGateway.HasActiveSession();

    public void Dispose()
    {
        // The cancelled token doubles as the disposed mark, so a second call does nothing.
        if (_shutdown.IsCancellationRequested)
            return;
        _saveController.OnAttachedToServer -= OnNewPlayer;
        _shutdown.Cancel();
        foreach (var api in _apis)
        {
            var client = api.RpcClient();
            // Handlers are removed before CancelAll, so errors and completions raised by the
            // cancelling do not reach the hub and cannot set off a rotation during shutdown.
            Unsubscribe(client);
            client.CancelAll();
        }
    }

    private bool ShutdownRequested()
    {
        if (!_shutdown.IsCancellationRequested)
            return false;
        _log.Debug("Shutdown requested.");
        return true;
    }

    private void OnNewPlayer(ulong playerId, string extId, ulong regTime, string publicId)
    {
        _log.Info(string.Format("New player {0}, registered at {1}", playerId, regTime));
        _pendingRegistrationId = playerId;
    }

    private void SendRegistrationEvent()
    {
        // Zero means that no new player has been attached since this hub was built; OnNewPlayer
        // stores the real id.
        if (_pendingRegistrationId == 0)
        {
            _log.Debug("No registration event to send");
            return;
        }
        _log.Debug(string.Format("Registration event: player id {0}", _pendingRegistrationId));
        _host.ReportRegistration(_pendingRegistrationId);
    }

    private void SendRemoteDebugMgs(string message)
    {
        try
        {
            _log.Info(message);
            _host.SendRemoteDebugMessage(message);
        }
        catch (Exception error)
        {
            // A failed debug message is logged and goes no further, so reporting cannot break the
            // flow that asked for it.
            _log.Error(string.Format("{0}", error));
        }
    }

    private string ApiUrl(IApiBase api, string gateway)
    {
        var url = gateway + api.Route;
        // OnRpcComplete gets the full address of a call, not its gateway. With gateway G and route
        // R, the entry GR leads back to G. Assigning by index lets a return to an earlier gateway
        // repeat its key.
        _gatewayMap[url] = gateway;
        return url;
    }

    private IRpcClient CreateClient(RpcClientType type, string url, int queueLen) =>
        type switch
        {
            RpcClientType.HttpRegular => new RpcHttpClient(ClientHeaders(), url, AutogenBundle.createById, _log)
            {
                MaxQueueLen = queueLen,
            },
            RpcClientType.WebSocket => new RpcWebSocketClient(ClientHeaders(), url, AutogenBundle.createById, _log)
            {
                MaxQueueLen = queueLen,
            },
            _ => throw new InvalidOperationException("Unknown client type: " + type),
        };

    // Extra header values may carry credentials, so only their names are logged.
    private List<KeyValuePair<string, string>> ClientHeaders()
    {
        var headers = new Dictionary<string, string>
        {
            ["Kesto-Client-Version"] = Settings.VERSION,
            ["Kesto-Client-Platform"] = Platform.Get().AsInt().ToString(),
        };
        foreach (var extra in Settings.SERVER_RPC_EXTRA_HEADERS)
        {
            if (string.IsNullOrEmpty(extra))
                continue;
            // The separator is a colon and one space: "Name: value" gives two parts, while
            // "Name:value" gives one and "Name: a: b" gives three, and both of these trip the
            // assertion. Its message shows the name alone.
            var parts = extra.Split(": ");
            Error.Assert(parts.Length == 2, "Unexpected header format in Settings: '" + parts[0] + ": ...'");
            _log.Info("Extra RPC header: '" + parts[0] + "'");
            // An extra header with the name of a built-in one replaces it, since the dictionary
            // keeps one value per name.
            headers[parts[0]] = parts[1];
        }
        return [.. headers];
    }

    private void Subscribe(IRpcClient client)
    {
        client.OnError += OnRpcError;
        client.OnComplete += OnRpcComplete;
    }

    private void Unsubscribe(IRpcClient client)
    {
        client.OnError -= OnRpcError;
        client.OnComplete -= OnRpcComplete;
    }

    // An undecodable answer (a proxy's page, a broken server) is told as fatal to the call alone: the call fails, play
    // goes on.
    private void OnRpcError(IRpc rpc)
    {
        // Client and HTTP errors match no case and pass silently here; OnRpcComplete judges
        // whether a failure speaks against the gateway.
        switch (rpc.GetError())
        {
            case RpcMetaError meta:
                _log.Warn(string.Format("Fatal error in RPC {0} ({1}): {2}", rpc.GetCode(), rpc.Name(), meta));
                break;
            case RpcServerError server:
                OnServerError?.Invoke((EnumServerError)server.Error);
                break;
        }
    }

    private void OnRpcComplete(IRpc rpc, RequestStats stats)
    {
        var key = (stats.gateway_uri ?? "").Truncate(MaxKeyLength, "...");
        if (!rpc.IsFailed())
        {
            if (_gatewayMap.TryGetValue(key, out var good))
                _rpcGatewayProvider.NotifySuccess(good);
            return;
        }
        // While the device is offline or the game is not running, a failure says nothing about the
        // gateway, so it is not held against it.
        if (!Platform.InGame() || !_host.IsOnline)
            return;
        // A configured trigger text must occur in the exception message for the gateway to be
        // blamed. A failed call without an exception is tested as empty text.
        var message = (stats.exception_occured?.Message ?? "").Truncate(MaxKeyLength, "...");
        if (!message.ContainsAnyOf(_confRPCGateway.error_triggers))
            return;
        if (!_gatewayMap.TryGetValue(key, out var failed))
            return;
        // The failure is reported before the endpoint is asked for again, so the provider can take
        // it into account. If it still answers with the same gateway, the clients stay and their
        // queued calls are not cancelled.
        _rpcGatewayProvider.NotifyFailure(failed);
        var next = _rpcGatewayProvider.GetRpcEndpoint();
        if (!string.Equals(next, failed, StringComparison.Ordinal))
            RotateTo(next);
    }

    /// <summary>
    /// Gives every registered API a new client on the given gateway, with the same kind and queue
    /// limit. Calls pending on the old clients are cancelled, not carried over.
    /// </summary>
    private void RotateTo(string gateway)
    {
        foreach (var api in _apis)
        {
            var old = api.RpcClient();
            // Must come before CancelAll: the cancelled calls would otherwise report to
            // OnRpcComplete while this loop is still replacing clients.
            Unsubscribe(old);
            // Read while the old transport is still in place, because the kind and the limit are
            // kept nowhere else in the hub.
            RpcClientHelper.GetClientInfo(api, out var type, out var queueLen);
            old.CancelAll();
            old.Disconnect();
            var client = CreateClient(type, ApiUrl(api, gateway), queueLen);
            Subscribe(client);
            api.Transport = new ApiTransport(client);
        }
    }
}
