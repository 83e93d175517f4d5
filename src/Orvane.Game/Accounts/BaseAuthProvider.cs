using Orvane.Core;

namespace Orvane.Game.Accounts;

/// <summary>
/// Drives one sign-in SDK: one operation at a time (a second is refused as busy), the adapter's outcome turned into
/// an <see cref="AuthResult"/>, and the signed-in account kept as a stored session.
/// </summary>
public abstract class BaseAuthProvider : IAuthProvider
{
    protected readonly TaggedLogger _log;
    private readonly IAuthSessionStorage _sessionStorage;
    private readonly IAuthSDK _sdk;
    private readonly string[] _scopes;
    private readonly string[] _defaultScopes = ["email"];
    private readonly CancellationTokenSource _disposalCts = new();
    private int _busyFlag;
    private bool _isDisposed;

    protected BaseAuthProvider(string[]? scopes, IAuthSDK sdk, IAuthSessionStorage? sessionStorage)
    {
        _log = new TaggedLogger(GetType().Name, true);
        _sdk = sdk;
        _sessionStorage = sessionStorage ?? new KeepstoreAuthSessionStorage();
        _scopes = scopes is null ? _defaultScopes : CollectionsExtensions.ConcatArrays(_defaultScopes, scopes);
    }

    public abstract EnumAuthProviderType ProviderType { get; }

    public bool IsAuthenticated => _sessionStorage.Exists(ProviderType);

    public IReadOnlyList<string> Scopes => _scopes;

    public virtual Task<AuthResult> SignIn(CancellationToken cancellationToken)
    {
        _log.Info(string.Format("SignIn requested for {0}", ProviderType));
        return Guarded(token => _sdk.SignIn(_scopes, token), OnSignInSuccess, cancellationToken);
    }

    public virtual Task<AuthResult> SignOut(CancellationToken cancellationToken) =>
        Guarded(_sdk.SignOut, _ => OnSignOut(), cancellationToken);

    public virtual AuthUserInfo GetUserInfo()
    {
        if (!IsAuthenticated)
            return AuthUserInfo.Empty;
        var session = _sessionStorage.Load(ProviderType);
        return new AuthUserInfo(session.UserId, session.Email);
    }

    public bool IsLinkPending => IsAuthenticated && _sessionStorage.Load(ProviderType).LinkPending;

    public void SettleLink()
    {
        if (!IsAuthenticated || _sessionStorage.Load(ProviderType) is not { LinkPending: true } session)
            return;
        session.LinkPending = false;
        _sessionStorage.Save(session);
    }

    public virtual void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }

    /// <summary>
    /// Stores the session; false when the store refused it, so the caller is not told it signed in. The session says
    /// its link is still to be made until the link settles it, so a game stopped before that knows at its next start.
    /// </summary>
    protected virtual bool OnSignInSuccess(AuthSDKResult result) =>
        _sessionStorage.Save(
            new AuthUserSession
            {
                Provider = ProviderType,
                UserId = result.UserId,
                Email = result.Email,
                LinkPending = true,
            }
        );

    protected virtual bool OnSignOut()
    {
        _sessionStorage.Delete(ProviderType);
        return true;
    }

    private Task<AuthResult> Guarded(
        Func<CancellationToken, Task<AuthSDKResult>> operation,
        Func<AuthSDKResult, bool> onSuccess,
        CancellationToken cancellationToken
    )
    {
        if (_isDisposed)
            return Task.FromResult(AuthResult.Fail("-1", "Provider disposed."));
        if (cancellationToken.IsCancellationRequested)
            return Task.FromResult(AuthResult.Cancel());
        return ExecuteAuthOperation(operation, onSuccess, cancellationToken);
    }

    private async Task<AuthResult> ExecuteAuthOperation(
        Func<CancellationToken, Task<AuthSDKResult>> operation,
        Func<AuthSDKResult, bool> onSuccess,
        CancellationToken cancellationToken
    )
    {
        if (_isDisposed)
            return AuthResult.Fail("-1", "Provider disposed.");
        if (cancellationToken.IsCancellationRequested)
            return AuthResult.Cancel();
        if (Interlocked.CompareExchange(ref _busyFlag, 1, 0) != 0)
            return AuthResult.Busy();
        var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
        try
        {
            var result = await operation(linked.Token);
            if (linked.IsCancellationRequested)
                return AuthResult.Cancel();
            if (!result.IsSuccess)
                return AuthResult.Fail(
                    result.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    result.ErrorMessage ?? ""
                );
            // A session that could not be stored leaves the player signed out, so the caller hears a failure.
            if (!onSuccess(result))
                return AuthResult.Fail("-1", "The sign-in could not be stored on this device");
            return AuthResult.Success();
        }
        catch (OperationCanceledException)
        {
            return AuthResult.Cancel();
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Auth operation failed: {0}", e));
            return AuthResult.Fail("-1", e.Message);
        }
        finally
        {
            linked.Dispose();
            Interlocked.Exchange(ref _busyFlag, 0);
        }
    }
}

/// <summary>Sign-in with a Google account.</summary>
public sealed class GoogleAuthProvider(IGoogleAuthSDK sdk, string[]? scopes = null, IAuthSessionStorage? storage = null)
    : BaseAuthProvider(scopes, sdk, storage)
{
    public override EnumAuthProviderType ProviderType => EnumAuthProviderType.Google;
}

/// <summary>Sign-in with a VK ID account.</summary>
public sealed class VKAuthProvider(IVKAuthSDK sdk, string[]? scopes = null, IAuthSessionStorage? storage = null)
    : BaseAuthProvider(scopes, sdk, storage)
{
    public override EnumAuthProviderType ProviderType => EnumAuthProviderType.VK;
}

/// <summary>Sign-in with an Apple account.</summary>
public sealed class AppleAuthProvider(IAppleAuthSDK sdk, string[]? scopes = null, IAuthSessionStorage? storage = null)
    : BaseAuthProvider(scopes, sdk, storage)
{
    public override EnumAuthProviderType ProviderType => EnumAuthProviderType.Apple;
}
