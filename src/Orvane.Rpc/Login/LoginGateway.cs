/*
 * Lets one session operation run at a time and hands its ticket to the callers that waited.
 * TryGetSession waits until _transition is None, claims it, and either returns the kept ticket or
 * goes through DoTryGetSession, which may register a player and then logs in. ResetSession drops
 * the ticket so that the next request logs in again, and SuspendSession holds the gate closed
 * until it is called with false. The state has no lock: the code relies on its callers running on
 * the main loop.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema.GameService;

namespace Orvane.Rpc;

/// <summary>Holds the session with the game server: registers a new player when allowed, logs in by ext id, keeps the ticket.</summary>
public sealed class LoginGateway : ISessionTicketProvider
{
    public const string FAKE_EXT_ID = "6f1c2a3b-4d5e-4f60-8a71-92b3c4d5e6f7";
    public const string FAKE_SERVER_TICKET = "local-session";
    public const uint FAKE_PLAYER_ID = 1;
    public static readonly string FAKE_PUBLIC_ID = string.Format("FakePublicId: {0}", FAKE_PLAYER_ID);

    private readonly MergeTaggedLogger _log = new("GameServer", true);
    private readonly bool _isFake;
    private readonly GameServiceApi _api;
    private readonly IServerTie _serverIdentityTie;
    private readonly IClientInfoProvider _clientInfo;
    private TransientState _transition = TransientState.None;
    private string? _sessionTicket;
    /// <summary>
    /// Completed at each state change and then replaced, so one instance announces one change.
    /// </summary>
    private TaskCompletionSource _changed = NewSignal();

    public LoginGateway(bool isFake, GameServiceApi api, IServerTie serverIdentityTie, IClientInfoProvider clientInfo)
    {
        _isFake = isFake;
        _api = api;
        _serverIdentityTie = serverIdentityTie;
        _clientInfo = clientInfo;
    }

    /// <summary>Raised with the Unix time at which a ban ends.</summary>
    /// <summary>Raised with the Unix time the ban ends.</summary>
    public delegate void OnBannedDelegate(long finishTimestamp);

    /// <summary>
    /// The empty handler lets DoLogin raise the event without a null test.
    /// </summary>
    public event OnBannedDelegate OnBanned = _ => { };

    private enum TransientState
    {
        None = 0,
        GettingSession = 1,
        UserSuspended = 2,
    }

    public bool IsInTransition() => _transition != TransientState.None;

    public bool HasActiveSession() => !string.IsNullOrEmpty(_sessionTicket);

    public async Task<LoginResult> TryGetSession(bool auto_create_player, CancellationToken ct)
    {
        try
        {
            await AwaitTransitions(ct);
        }
        catch (OperationCanceledException)
        {
            return LoginResult.RpcFailure(new RpcClientError(ClientErrors.Cancelled, "Await transition cancelled"));
        }
        // No await stands between the end of the wait and this claim, so on the main loop no other
        // waiter can slip in.
        SetTransition(TransientState.GettingSession);
        try
        {
            // A caller that waited through another's login finds the fresh ticket here and sends
            // no second login.
            if (!string.IsNullOrEmpty(_sessionTicket))
                return LoginResult.Success(_sessionTicket);
            var result = await DoTryGetSession(auto_create_player, ct);
            // A failed login stores null, so HasActiveSession turns false and the next request
            // tries again.
            _sessionTicket = result.Ticket;
            return result;
        }
        finally
        {
            SetTransition(TransientState.None);
        }
    }

    /// <summary>
    /// Passes false, so a request that merely needs a ticket cannot register a new player.
    /// </summary>
    public async Task<string> TryGetSessionTicket(CancellationToken ct) =>
        (await TryGetSession(false, ct)).Ticket ?? "";

    public async Task ResetSession()
    {
        // Also waits out a suspension, so code that suspended the session must resume it before
        // awaiting this.
        await AwaitTransitions(CancellationToken.None);
        if (string.IsNullOrEmpty(_sessionTicket))
            return;
        _log.Warn("Resetting server session");
        _sessionTicket = "";
    }

    public async Task SuspendSession(bool suspend)
    {
        // Skips the wait when already suspended; otherwise the call meant to resume would wait for
        // itself.
        if (_transition != TransientState.UserSuspended)
            await AwaitTransitions(CancellationToken.None);
        SetTransition(suspend ? TransientState.UserSuspended : TransientState.None);
    }

    // Waiters wake in turn on the main loop; the first to find the gateway idle claims it, the rest wait again.
    private async Task AwaitTransitions(CancellationToken ct)
    {
        while (_transition != TransientState.None)
            await _changed.Task.WaitAsync(ct);
    }

    private void SetTransition(TransientState state)
    {
        _transition = state;
        var changed = _changed;
        // The new signal is in place before the old one completes. In the other order a woken
        // waiter that finds the gateway busy could await a finished task and spin.
        _changed = NewSignal();
        changed.TrySetResult();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Runs inside the GettingSession transition. A request sent from here must not ask for the
    /// automatic ticket: the ticket preprocessor would call TryGetSession, which waits for this
    /// same transition to end.
    /// </summary>
    private async Task<LoginResult> DoTryGetSession(bool auto_create_player, CancellationToken ct)
    {
        if (auto_create_player && !_serverIdentityTie.IsAttachedToServer())
        {
            var created = await TryCreatePlayer(ct);
            if (created.IsOk())
                _serverIdentityTie.AttachToServer(created.PlayerId, created.ExtId!, created.RegAt, created.PublicId!);
        }
        if (_serverIdentityTie.IsAttachedToServer())
            return await DoLogin(ct);
        // With no attached player there is no session, yet Status is Success and RpcError is null.
        // Callers must test the ticket.
        return new LoginResult(null, EnumLoginStatus.Success, "", 0);
    }

    private async Task<RegisterPlayerResult> TryCreatePlayer(CancellationToken ct)
    {
        _log.Info("Creating player on the server");
        if (_isFake)
        {
            _log.Info("Emulating server player");
            return new RegisterPlayerResult(null, FAKE_EXT_ID, FAKE_PLAYER_ID, 0, FAKE_PUBLIC_ID);
        }
        var rpc = await _api.REGISTER_PLAYER(
                _clientInfo.Country,
                _clientInfo.Currency,
                _clientInfo.LanguageId,
                _clientInfo.DeviceId,
                is_test: false
            )
            .Call(ct);
        if (rpc.IsFailed())
            return new RegisterPlayerResult(rpc.GetError(), null, 0, 0, null);
        // The ext id alone logs the player in: the log shows its length only.
        _log.Debug("Created player on the server with ext.id " + ExtIdMask.Of(rpc.rsp.ext_id));
        return new RegisterPlayerResult(
            null,
            rpc.rsp.ext_id,
            rpc.rsp.player_id,
            (ulong)rpc.rsp.reg_at,
            rpc.rsp.public_id
        );
    }

    // The ext id alone logs a player in, so neither it nor the ticket is written to the log.
    private async Task<LoginResult> DoLogin(CancellationToken ct)
    {
        if (_isFake)
            return new LoginResult(null, EnumLoginStatus.Success, FAKE_SERVER_TICKET, 0);
        var rpc = await _api.LOGIN(_serverIdentityTie.ExtId).Call(ct);
        // Status reads Success here too, so RpcError has to be checked before it.
        if (rpc.IsFailed())
            return new LoginResult(rpc.GetError(), EnumLoginStatus.Success, null, 0);
        _log.Debug("Logged in with status " + rpc.rsp.status);
        var result = new LoginResult(null, rpc.rsp.status, rpc.rsp.ticket, 0);
        if (rpc.rsp.status == EnumLoginStatus.Banned)
        {
            result = result with { BannedUntilStamp = rpc.rsp.banned_until_stamp };
            // Raised before TryGetSession has ended its transition, so a handler must not block on
            // a session request or a reset.
            OnBanned(rpc.rsp.banned_until_stamp);
        }
        return result;
    }
}
