/*
 * Wraps an inner sign-in service so that its successes and failures reach the event handler and
 * listeners of Changed learn that the accounts may differ. A sign-in has two stages: the inner
 * service signs in, then the handler links the account to the server and answers later through
 * OnLinkMade or OnLinkRefused, which settle the link or drop the session here. Links still pending
 * from an earlier run go through the same two events by way of FinishPendingLinksAsync. The
 * signed-in providers are also written into rich analytics events as a bit set. Disposal turns
 * calls into failures, empty answers or no-ops.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;

namespace Orvane.Game.Accounts;

/// <summary>The game's sign-in service: the manager's operations, with the game's reaction to every outcome.</summary>
public sealed class AuthServiceFacade : IAuthService, IAnalyticsDataProvider
{
    private readonly IAuthService _authService;
    private readonly IAuthEventHandler? _eventHandler;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    /// <summary>
    /// The service is required; without a handler, sign-ins still work but get no dialog, link or
    /// reward, and pending links are not finished.
    /// </summary>
    public AuthServiceFacade(IAuthService authService, IAuthEventHandler? eventHandler)
    {
        _authService = authService ?? throw new ArgumentNullException(nameof(authService));
        _eventHandler = eventHandler;
        if (eventHandler is not null)
        {
            // A handler that leaves the interface's empty event accessors in place never raises
            // these two, so a pending link is then settled only by a direct SettleLink call.
            eventHandler.OnLinkRefused += ForgetUnlinked;
            eventHandler.OnLinkMade += SettleLink;
        }
    }

    public event Action? Changed;

    // An account the server kept apart from this game is not left standing as linked: its session is dropped without
    // the sign-out's dialog, so the save-progress window offers its sign-in again.
    private void ForgetUnlinked(EnumAuthProviderType providerType)
    {
        if (!_isDisposed)
            ForgetUnlinkedAsync(providerType).Forget();
    }

    private async Task ForgetUnlinkedAsync(EnumAuthProviderType providerType)
    {
        // Asks the inner service, not this class's SignOut, so the handler's OnSignOutSuccess,
        // with its dialog and identity logout, is not run.
        await _authService.SignOut(providerType, CancellationToken.None);
        RaiseChanged();
    }

    /// <summary>
    /// Reached through OnLinkMade, after a fresh sign-in as well as after FinishLink, and callable
    /// directly.
    /// </summary>
    public void SettleLink(EnumAuthProviderType providerType)
    {
        if (_isDisposed)
            return;
        _authService.SettleLink(providerType);
        RaiseChanged();
    }

    public bool IsLinkPending(EnumAuthProviderType providerType) =>
        !_isDisposed && _authService.IsLinkPending(providerType);

    /// <summary>
    /// Links the accounts whose sign-in a stopped game left before the server had linked them, once
    /// <paramref name="linkable"/> says the server can be asked; each ends as a sign-in's link does, without its
    /// dialog. A link the server could not be asked for waits for the next start.
    /// </summary>
    public async Task FinishPendingLinksAsync(Func<bool> linkable)
    {
        if (_isDisposed || _eventHandler is null || !StatsProviders.Any(_authService.IsLinkPending))
            return;
        // Taken before any wait: a token already in hand still works after Dispose, while asking
        // the disposed source for one throws.
        var token = _disposalCts.Token;
        try
        {
            if (!linkable())
            {
                // With no world there is nothing to wait on, so the links stay pending.
                if (World.Current is not { } world)
                    return;
                // Disposal also ends the wait; the loop below then checks the flag before each
                // link.
                await world.Waits.Until(() => linkable() || _isDisposed, token);
            }
            // One link at a time, as the handler reads the shared identity provider's outcome
            // after each registration. Pending is asked again here because it may have changed
            // during the wait. WaitAsync gives up waiting on disposal but does not stop the link
            // itself.
            foreach (var provider in StatsProviders)
                if (!_isDisposed && _authService.IsLinkPending(provider))
                    await _eventHandler.FinishLink(provider, _authService.GetUserInfo(provider)).WaitAsync(token);
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (Exception e)
        {
            Log.Error("A sign-in's unfinished link could not be finished: " + e.Message);
        }
        RaiseChanged();
    }

    /// <summary>
    /// A listener that throws is logged here, so it cannot turn a finished sign-in or sign-out into
    /// a failure for the caller.
    /// </summary>
    private void RaiseChanged()
    {
        if (_isDisposed)
            return;
        try
        {
            Changed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public async Task<AuthResult> SignIn(EnumAuthProviderType providerType, CancellationToken cancellationToken)
    {
        if (_isDisposed)
            return AuthResult.Fail("-1", "AuthService disposed");
        var result = await _authService.SignIn(providerType, cancellationToken);
        // Cancelled and Busy call no handler, so they show no dialog, yet Changed is still raised.
        // The handler does not wait for the server link, so Changed can come again once that link
        // is settled or refused.
        if (result.Status == EnumAuthResultStatus.Success)
            _eventHandler?.OnSignInSuccess(providerType, _authService.GetUserInfo(providerType));
        else if (result.Status == EnumAuthResultStatus.Failed)
            _eventHandler?.OnSignInError(providerType, result.ErrorCode ?? "", result.ErrorMessage ?? "");
        RaiseChanged();
        return result;
    }

    public async Task<AuthResult> SignOut(EnumAuthProviderType providerType, CancellationToken cancellationToken)
    {
        if (_isDisposed)
            return AuthResult.Fail("-1", "AuthService disposed");
        var result = await _authService.SignOut(providerType, cancellationToken);
        if (result.Status == EnumAuthResultStatus.Success)
            _eventHandler?.OnSignOutSuccess(providerType);
        else if (result.Status == EnumAuthResultStatus.Failed)
            _eventHandler?.OnSignOutError(providerType, result.ErrorCode ?? "", result.ErrorMessage ?? "");
        RaiseChanged();
        return result;
    }

    /// <summary>
    /// Goes straight to the inner service: no handler is called and Changed is not raised.
    /// </summary>
    public Task SignOutFromAll(CancellationToken cancellationToken) =>
        _isDisposed ? Task.CompletedTask : _authService.SignOutFromAll(cancellationToken);

    public AuthUserInfo GetUserInfo(EnumAuthProviderType providerType) =>
        _isDisposed ? AuthUserInfo.Empty : _authService.GetUserInfo(providerType);

    public bool IsAuthenticated(EnumAuthProviderType providerType) =>
        !_isDisposed && _authService.IsAuthenticated(providerType);

    public bool IsAnyAuthenticated() => !_isDisposed && _authService.IsAnyAuthenticated();

    public bool IsAvailable(EnumAuthProviderType providerType) =>
        !_isDisposed && _authService.IsAvailable(providerType);

    public void Dispose()
    {
        if (_isDisposed)
            return;
        // Set first, so callbacks run by Cancel find the facade disposed. The inner service
        // belongs to this class and is disposed last, after the handler's events are released.
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
        if (_eventHandler is not null)
        {
            _eventHandler.OnLinkRefused -= ForgetUnlinked;
            _eventHandler.OnLinkMade -= SettleLink;
        }
        _authService.Dispose();
    }

    /// <summary>The set of signed-in providers that rich analytics events carry.</summary>
    // Asked for every analytics event, so the list is made once.
    private static readonly EnumAuthProviderType[] StatsProviders =
    [
        EnumAuthProviderType.Google,
        EnumAuthProviderType.Apple,
        EnumAuthProviderType.VK,
    ];

    /// <summary>
    /// Joins one bit for each signed-in provider: Google (1) and VK (4) give 5, and nobody signed
    /// in gives 0.
    /// </summary>
    public static ushort GetSaveProgressTypes(IAuthService authService)
    {
        var set = EnumStatsLoginProvider.None;
        foreach (var provider in StatsProviders)
            if (authService.IsAuthenticated(provider))
                set |= ProviderToStats(provider);
        return (ushort)set;
    }

    /// <summary>The analytics bit of a provider; any other type is a programming error.</summary>
    public static EnumStatsLoginProvider ProviderToStats(EnumAuthProviderType type) =>
        type switch
        {
            EnumAuthProviderType.Google => EnumStatsLoginProvider.Google,
            EnumAuthProviderType.Apple => EnumStatsLoginProvider.Apple,
            EnumAuthProviderType.VK => EnumStatsLoginProvider.VK,
            _ => throw new InvalidOperationException(
                string.Format("Unhandled auth provider type: {0}. Supported types: Google, Apple, VK.", type)
            ),
        };

    public void HandleEvent(AnalyticsEvent e)
    {
        if (_isDisposed)
        {
            Log.Error("Attempt to use AuthService instance after it has been disposed!");
            return;
        }
        // Other events pass unchanged, as only the rich kind carries the set.
        if (e is AnalyticsRichEvent rich)
            rich.save_progress_type = GetSaveProgressTypes(this);
    }
}
