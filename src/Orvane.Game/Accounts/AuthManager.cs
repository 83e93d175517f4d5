/*
 * Holds sign-in providers in a dictionary keyed by their type and passes each request to the one
 * asked for. Sign-in and sign-out run through Route, which turns a disposed manager, an unknown
 * type or an early cancellation into an AuthResult and joins the caller's token with the manager's
 * own. Queries answer false or an empty user when the type is unknown or the manager is disposed.
 * Dispose cancels the shared source, so running operations see their token cancelled.
 */
using Orvane.Core;

namespace Orvane.Game.Accounts;

/// <summary>Keeps one provider per type and routes sign-in, sign-out and queries to it.</summary>
public sealed class AuthManager : IAuthService
{
    private readonly TaggedLogger _log = new("AuthManager", true);
    private readonly Dictionary<EnumAuthProviderType, IAuthProvider> _providers = [];
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    /// <summary>
    /// Null is ignored, and a second provider of the same type takes the first one's place, so the
    /// last registered wins.
    /// </summary>
    public void RegisterProvider(IAuthProvider? provider)
    {
        if (provider is null)
            return;
        if (_providers.ContainsKey(provider.ProviderType))
            _log.Warn(string.Format("Provider {0} is already registered. Replacing...", provider.ProviderType));
        _providers[provider.ProviderType] = provider;
    }

    public Task<AuthResult> SignIn(EnumAuthProviderType providerType, CancellationToken cancellationToken) =>
        Route(providerType, (p, t) => p.SignIn(t), cancellationToken);

    public Task<AuthResult> SignOut(EnumAuthProviderType providerType, CancellationToken cancellationToken) =>
        Route(providerType, (p, t) => p.SignOut(t), cancellationToken);

    public async Task SignOutFromAll(CancellationToken cancellationToken)
    {
        if (_isDisposed)
            return;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _disposalCts.Token);
        if (linked.IsCancellationRequested)
            return;
        // ToList starts every sign-out before the first is awaited, so they overlap; the await
        // below keeps the linked source alive until all have ended.
        var signOuts = _providers.Values.Where(p => p.IsAuthenticated).Select(p => p.SignOut(linked.Token)).ToList();
        await Task.WhenAll(signOuts);
    }

    public AuthUserInfo GetUserInfo(EnumAuthProviderType providerType) =>
        !_isDisposed && _providers.TryGetValue(providerType, out var p) ? p.GetUserInfo() : AuthUserInfo.Empty;

    public bool IsAuthenticated(EnumAuthProviderType providerType) =>
        !_isDisposed && _providers.TryGetValue(providerType, out var p) && p.IsAuthenticated;

    public bool IsAnyAuthenticated() => !_isDisposed && _providers.Values.Any(p => p.IsAuthenticated);

    public bool IsAvailable(EnumAuthProviderType providerType) => !_isDisposed && _providers.ContainsKey(providerType);

    public bool IsLinkPending(EnumAuthProviderType providerType) =>
        !_isDisposed && _providers.TryGetValue(providerType, out var p) && p.IsLinkPending;

    public void SettleLink(EnumAuthProviderType providerType)
    {
        if (!_isDisposed && _providers.TryGetValue(providerType, out var p))
            p.SettleLink();
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        // Set before Cancel, which can run callbacks at once: a call they make back here already
        // finds the manager disposed.
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
        _providers.Clear();
        _log.Info("AuthManager disposed");
    }

    private async Task<AuthResult> Route(
        EnumAuthProviderType type,
        Func<IAuthProvider, CancellationToken, Task<AuthResult>> operation,
        CancellationToken cancellationToken
    )
    {
        // Checked first, because reading the token of a disposed source throws.
        if (_isDisposed)
            return AuthResult.Fail("-1", "AuthManager disposed");
        if (!_providers.TryGetValue(type, out var provider))
        {
            _log.Error(string.Format("Provider {0} not found.", type));
            return AuthResult.Fail("-1", string.Format("Provider {0} not registered", type));
        }
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _disposalCts.Token);
        if (linked.IsCancellationRequested)
            return AuthResult.Cancel();
        // Awaited here, not returned as a bare task: the linked source would otherwise be disposed
        // while the provider still works with its token.
        return await operation(provider, linked.Token);
    }
}
