/*
 * Runs sign-in and sign-out on a publisher service and reports the outcome as an AuthSDKResult,
 * turning exceptions into failure codes. Both calls pass through Refused, then
 * GetAuthServiceAsync, which waits for the bridge under a time limit and keeps the service it
 * finds. Answers from a login are translated by TOLVResultToAuthResult, and whatever is thrown on
 * the way by Failure. Dispose ends a pending wait for the bridge and makes later calls return a
 * failure. The Google adapter only fixes the service type and forwards to the generic one.
 */
using Orvane.Core;
using Orvane.Game.Publisher;
using Orvane.Game.Sdk;

namespace Orvane.Game.Accounts.Tolv;

/// <summary>
/// A sign-in through one of the publisher platform's sign-in services: waits for the platform to be ready, finds the
/// service of type <typeparamref name="T"/> in the bridge once, and turns its answers into sign-in results.
/// </summary>
public sealed class TOLVAuthSDKAdapter<T> : IAuthSDK
    where T : class, ITOLVAuthenticationService
{
    public static readonly TimeSpan DefaultInitializationTimeout = TimeSpan.FromSeconds(10);

    private readonly ITOLVBridge _tolvBridge;
    private readonly TaggedLogger _log;
    private readonly TimeSpan _initializationTimeout;
    private readonly ISdkLoop _loop;
    /// <summary>
    /// Linked into each wait for the bridge, so Dispose can end a wait whose caller never cancels.
    /// </summary>
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;
    private bool _serviceResolutionAttempted;
    /// <summary>
    /// Null until the bridge has handed the service over; afterwards it is reused and the bridge is
    /// not asked again.
    /// </summary>
    private T? _resolvedAuthService;

    public TOLVAuthSDKAdapter(
        ITOLVBridge tolvBridge,
        TaggedLogger? log = null,
        TimeSpan? initializationTimeout = null,
        ISdkLoop? loop = null
    )
    {
        _tolvBridge = tolvBridge;
        _log = log ?? new TaggedLogger("TOLVAuthSDKAdapter", true);
        _initializationTimeout = initializationTimeout ?? DefaultInitializationTimeout;
        _loop = loop ?? FrameSdkLoop.Instance;
    }

    public async Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken cancellationToken)
    {
        if (Refused(cancellationToken) is { } refused)
            return refused;
        try
        {
            var service = await GetAuthServiceAsync(cancellationToken);
            // Null scopes become an empty list, so the service always receives a list, and one
            // separate from the caller's array.
            var result = await service.LoginAsync([.. scopes ?? []], cancellationToken);
            return TOLVResultToAuthResult(result);
        }
        catch (Exception e)
        {
            return Failure(e, "Sign-In error: ");
        }
    }

    public async Task<AuthSDKResult> SignOut(CancellationToken cancellationToken)
    {
        if (Refused(cancellationToken) is { } refused)
            return refused;
        try
        {
            var service = await GetAuthServiceAsync(cancellationToken);
            // Logging out when no one is logged in is skipped and still counts as success. The
            // result carries no user id or e-mail.
            if (service.IsLoggedIn())
                service.Logout();
            return AuthSDKResult.Success(null, null);
        }
        catch (Exception e)
        {
            return Failure(e, "Sign-Out error: ");
        }
    }

    public void Dispose()
    {
        // A second call must stop here, because cancelling a disposed token source throws.
        if (_isDisposed)
            return;
        // Set before the cancel, so code that the cancel wakes up already finds the adapter
        // disposed.
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }

    /// <summary>The bridge's service, looked for again on every call until it has been found once.</summary>
    internal async Task<T> GetAuthServiceAsync(CancellationToken cancellationToken)
    {
        // Once the service is known, neither the bridge's readiness nor the token is looked at
        // again.
        if (_serviceResolutionAttempted && _resolvedAuthService is not null)
            return _resolvedAuthService;
        _serviceResolutionAttempted = true;
        // Reading the token of a disposed source throws, so callers check Refused before coming
        // here.
        using var callerOrDisposal = CancellationTokenSource.CreateLinkedTokenSource(
            _disposalCts.Token,
            cancellationToken
        );
        // The clock starts with this call and covers only the wait for the bridge, not the login
        // that follows. Each call that has to wait gets the full limit, ten seconds by default.
        using var timeout = new CancellationTokenSource(_initializationTimeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(callerOrDisposal.Token, timeout.Token);
        await _loop.Until(() => _tolvBridge.IsReady, linked.Token);
        if (_tolvBridge.TryGetService<T>(out var service))
            return _resolvedAuthService = service;
        // Failure turns this into -1003 with the caller's prefix. Nothing is stored, so the next
        // call waits and looks again.
        throw new InvalidOperationException("Authentication service " + typeof(T).Name + " not found in TOLV bridge");
    }

    /// <summary>
    /// A success counts only with a user id, and the guarded arm must stay ahead of the plain
    /// Success arm: an empty UserId falls through to the second and gives -1003. The e-mail is not
    /// checked. A failed login keeps the platform's own error code, with a general message if it
    /// sent none.
    /// </summary>
    internal static AuthSDKResult TOLVResultToAuthResult(TOLVAuthenticationResult result) =>
        result.Status switch
        {
            TOLVAuthenticationStatus.Success when !string.IsNullOrEmpty(result.UserInfo.UserId) =>
                AuthSDKResult.Success(result.UserInfo.UserId, result.UserInfo.Email),
            TOLVAuthenticationStatus.Success => AuthSDKResult.Fail(-1003, "Incomplete user data: UserId=" + "missing"),
            TOLVAuthenticationStatus.Failed => AuthSDKResult.Fail(
                result.ErrorCode,
                string.IsNullOrEmpty(result.ErrorMessage) ? "Authentication failed" : result.ErrorMessage
            ),
            TOLVAuthenticationStatus.Cancelled => AuthSDKResult.Fail(-1000, "Authentication cancelled"),
            TOLVAuthenticationStatus.Busy => AuthSDKResult.Fail(-1001, "Authentication service is busy"),
            _ => AuthSDKResult.Fail(-1003, string.Format("Unknown authentication status: {0}", result.Status)),
        };

    /// <summary>
    /// Gives null when the call may go on. Disposal is tested first, so a disposed adapter answers
    /// -1002 even if the caller's token is cancelled too, which alone would give -1000.
    /// </summary>
    private AuthSDKResult? Refused(CancellationToken cancellationToken)
    {
        if (_isDisposed)
            return AuthSDKResult.Fail(-1002, "Auth sdk is disposed");
        if (cancellationToken.IsCancellationRequested || _disposalCts.IsCancellationRequested)
            return AuthSDKResult.Fail(-1000, "Operation cancelled");
        return null;
    }

    /// <summary>
    /// TaskCanceledException derives from OperationCanceledException and so also gives -1000. The
    /// prefix is used only in the last arm, to tell a sign-in error from a sign-out one.
    /// </summary>
    private static AuthSDKResult Failure(Exception e, string prefix) =>
        e switch
        {
            TimeoutException => AuthSDKResult.Fail(-1004, "Service initialization timeout: " + e.Message),
            OperationCanceledException => AuthSDKResult.Fail(-1000, "Operation cancelled"),
            _ => AuthSDKResult.Fail(-1003, prefix + e.Message),
        };
}

/// <summary>The Google sign-in, through the publisher platform's Google sign-in service.</summary>
public sealed class TOLVGoogleSignInAuthSDKAdapter : IGoogleAuthSDK
{
    private static readonly TaggedLogger _log = new("TOLVGoogleSignInAuthSDKAdapter", true);

    private readonly TOLVAuthSDKAdapter<ITOLVAuthenticationGoogleSignInService> _adapter;
    private bool _isDisposed;

    /// <summary>
    /// A null time limit or loop is passed on as it is, and the inner adapter puts in its defaults.
    /// </summary>
    public TOLVGoogleSignInAuthSDKAdapter(
        ITOLVBridge tolvBridge,
        TimeSpan? initializationTimeout = null,
        ISdkLoop? loop = null
    ) => _adapter = new(tolvBridge, _log, initializationTimeout, loop);

    public Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken cancellationToken) =>
        _adapter.SignIn(scopes, cancellationToken);

    public Task<AuthSDKResult> SignOut(CancellationToken cancellationToken) => _adapter.SignOut(cancellationToken);

    /// <summary>
    /// Disposing the inner adapter is what makes later calls fail, since SignIn and SignOut here
    /// check nothing themselves.
    /// </summary>
    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _adapter.Dispose();
    }
}
