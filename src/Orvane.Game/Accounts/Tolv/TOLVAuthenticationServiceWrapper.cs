using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Authentication;
using Orvane.Game.Publisher.Network;

namespace Orvane.Game.Accounts.Tolv;

/// <summary>
/// One of the publisher platform's sign-in modules as an awaitable service: one login at a time (a second is refused
/// as busy), one result per login, and after a login that lacks the user id or the e-mail, one request for the
/// current user to fill them in.
/// </summary>
public sealed class TOLVAuthenticationServiceWrapper : ITOLVAuthenticationService
{
    private readonly TOLVConfig _config;
    private readonly TOLVAuthentication _tolvAuthProvider;
    private readonly TaggedLogger _log;
    private readonly CancellationTokenSource _disposalCts = new();
    private int _busyFlag;
    private bool _isDisposed;

    public TOLVAuthenticationServiceWrapper(TOLVConfig config, TOLVAuthentication tolvAuthProvider, TaggedLogger log)
    {
        _config = config;
        _tolvAuthProvider = tolvAuthProvider;
        _log = log;
    }

    public bool IsLoggedIn() => !_isDisposed && _tolvAuthProvider.IsLoggedIn();

    public void Logout()
    {
        if (!_isDisposed)
            _tolvAuthProvider.Logout();
    }

    public async Task<TOLVAuthenticationResult> LoginAsync(List<string> scopes, CancellationToken cancellationToken)
    {
        if (_isDisposed)
            return TOLVAuthenticationResult.Fail(
                TOLVServiceErrorCode.ServiceDisposed,
                "Authentication service disposed."
            );
        if (cancellationToken.IsCancellationRequested || _disposalCts.IsCancellationRequested)
            return TOLVAuthenticationResult.Cancel();
        if (Interlocked.CompareExchange(ref _busyFlag, 1, 0) != 0)
            return TOLVAuthenticationResult.Busy();
        var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
        try
        {
            var login = new TaskCompletionSource<TOLVAuthenticationResult>();
            using var registration = linked.Token.Register(() => login.TrySetCanceled());
            if (scopes is { Count: > 0 })
                _tolvAuthProvider.Login(scopes, (credential, error) => HandleLoginCompletion(credential, error, login));
            else
                _tolvAuthProvider.Login((credential, error) => HandleLoginCompletion(credential, error, login));
            var (cancelled, result) = await login.Task.SuppressCancellation();
            if (cancelled)
                return TOLVAuthenticationResult.Cancel();
            if (result.Status != TOLVAuthenticationStatus.Success || !Incomplete(result.UserInfo))
                return result;
            if (_config.DebugMode)
            {
                _log.Info(
                    "Incomplete data after login: UserId="
                        + (result.UserInfo.UserId is null ? "null" : AccountLog.Id(result.UserInfo.UserId))
                        + ", Email="
                        + (result.UserInfo.Email is null ? "null" : AccountLog.Email(result.UserInfo.Email))
                );
                _log.Info("Attempting GetCurrentUser to retrieve missing data...");
            }
            var current = new TaskCompletionSource<TOLVAuthenticationResult>();
            using (linked.Token.Register(() => current.TrySetCanceled()))
            {
                _tolvAuthProvider.GetCurrentUser((user, error) => HandleGetCurrentUserCompletion(user, error, current));
                var (userCancelled, user) = await current.Task.SuppressCancellation();
                if (userCancelled)
                    return TOLVAuthenticationResult.Cancel();
                if (
                    user.Status == TOLVAuthenticationStatus.Success
                    && user.UserInfo.UserId is not null
                    && !string.IsNullOrEmpty(user.UserInfo.Email)
                )
                    result = result with
                    {
                        UserInfo = new(result.UserInfo.AccessToken, user.UserInfo.UserId, user.UserInfo.Email),
                    };
            }
            return result;
        }
        catch (OperationCanceledException)
        {
            return TOLVAuthenticationResult.Cancel();
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Login failed: {0}", e));
            return TOLVAuthenticationResult.Fail(TOLVServiceErrorCode.GenericError, e.Message);
        }
        finally
        {
            linked.Dispose();
            Interlocked.Exchange(ref _busyFlag, 0);
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }

    private static bool Incomplete(TOLVAuthenticationUserInfo info) =>
        info.UserId is null || string.IsNullOrEmpty(info.Email);

    private void HandleLoginCompletion(
        TOLVAuthenticationCredential? credential,
        TOLVError? error,
        TaskCompletionSource<TOLVAuthenticationResult> completion
    ) =>
        Complete(
            credential,
            error,
            completion,
            c => new(c.AccessToken?.AccessToken, c.User?.UserId, c.User?.Email),
            TOLVAuthenticationErrorCode.NoCredentials,
            "Login failed: no credentials returned",
            TOLVAuthenticationErrorCode.ProcessingLoginError,
            "Error processing login completion: ",
            null
        );

    private void HandleGetCurrentUserCompletion(
        TOLVAuthenticationUser? user,
        TOLVError? error,
        TaskCompletionSource<TOLVAuthenticationResult> completion
    ) =>
        Complete(
            user,
            error,
            completion,
            u => new(null, u.UserId, u.Email),
            TOLVAuthenticationErrorCode.NoUser,
            "Get user failed: no user returned",
            TOLVAuthenticationErrorCode.ProcessingGetUserError,
            "Error processing get user completion: ",
            u =>
            {
                if (!_config.DebugMode)
                    return;
                _log.Info("Get user complete: [");
                _log.Info(u.ToString());
                _log.Info("]");
            }
        );

    /// <summary>
    /// One answer of the module into the waiting result: its error, else the user data it carries, else the failure
    /// of an empty answer; a fault while reading it is that step's own failure. After the wrapper is disposed nothing
    /// changes: the waiting login ends through its cancellation instead.
    /// </summary>
    private void Complete<T>(
        T? answer,
        TOLVError? error,
        TaskCompletionSource<TOLVAuthenticationResult> completion,
        Func<T, TOLVAuthenticationUserInfo> read,
        TOLVAuthenticationErrorCode emptyCode,
        string emptyMessage,
        TOLVAuthenticationErrorCode faultCode,
        string faultMessage,
        Action<T>? completed
    )
        where T : class
    {
        if (_isDisposed || _disposalCts.IsCancellationRequested)
            return;
        try
        {
            if (error is not null)
                completion.TrySetResult(
                    TOLVAuthenticationResult.Fail(
                        error.Code,
                        "Domain=" + error.Domain + ", Description=" + error.Description
                    )
                );
            else if (answer is not null)
            {
                if (completion.TrySetResult(TOLVAuthenticationResult.Success(read(answer))))
                    completed?.Invoke(answer);
            }
            else
                completion.TrySetResult(TOLVAuthenticationResult.Fail(emptyCode, emptyMessage));
        }
        catch (Exception e)
        {
            completion.TrySetResult(
                TOLVAuthenticationResult.Fail(faultCode, faultMessage + e.Message + "\n" + e.StackTrace)
            );
        }
    }
}

/// <summary>The body of the user-info answer: the account id and the e-mail; other members are ignored.</summary>
public sealed class GoogleUserInfoResponse
{
    public string? id;
    public string? email;

    /// <summary>The answer as log lines may show it: whether it named an account and an e-mail.</summary>
    public override string ToString() => "GoogleUserInfoResponse(" + AccountLog.Account(id, email) + ")";
}

/// <summary>
/// The Google sign-in service: the publisher platform's Google module behind a general wrapper, and when a login
/// still lacks the account id or the e-mail, one request to the user-info endpoint with the login's access token,
/// which goes in the Authorization header and never into an address or a log line.
/// </summary>
public sealed class TOLVAuthenticationGoogleSignInServiceWrapper : ITOLVAuthenticationGoogleSignInService
{
    /// <summary>The user-info endpoint when the settings name none.</summary>
    public const string DefaultUserInfoEndpoint = "https://www.googleapis.com/oauth2/v1/userinfo";

    public const float FallbackTimeoutSeconds = 5f;

    private readonly TOLVConfig _config;
    private readonly TaggedLogger _log;
    private readonly TOLVAuthenticationServiceWrapper _authProvider;
    private readonly IWebTextRequests _requests;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public TOLVAuthenticationGoogleSignInServiceWrapper(
        TOLVConfig config,
        TOLVAuthentication tolvGoogleAuthProvider,
        TaggedLogger log,
        IWebTextRequests? requests = null
    )
    {
        _config = config;
        _log = log;
        _authProvider = new TOLVAuthenticationServiceWrapper(config, tolvGoogleAuthProvider, log);
        _requests = requests ?? new HttpWebTextRequests();
    }

    public string GetUserInfoEndpointAPI() =>
        string.IsNullOrEmpty(_config.GoogleSignIn.UserInfoEndpointAPI)
            ? DefaultUserInfoEndpoint
            : _config.GoogleSignIn.UserInfoEndpointAPI;

    public bool IsLoggedIn() => !_isDisposed && _authProvider.IsLoggedIn();

    public void Logout()
    {
        if (!_isDisposed)
            _authProvider.Logout();
    }

    public async Task<TOLVAuthenticationResult> LoginAsync(List<string> scopes, CancellationToken cancellationToken)
    {
        if (_isDisposed)
            return TOLVAuthenticationResult.Fail(
                TOLVServiceErrorCode.ServiceDisposed,
                "Authentication service disposed."
            );
        if (cancellationToken.IsCancellationRequested || _disposalCts.IsCancellationRequested)
            return TOLVAuthenticationResult.Cancel();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
        _log.Info("Google Sign-In login requested");
        var result = await _authProvider.LoginAsync(scopes, linked.Token);
        if (result.Status != TOLVAuthenticationStatus.Success)
            return result;
        var info = result.UserInfo;
        if (_config.DebugMode)
            _log.Info(
                "User data status: UserId: "
                    + (string.IsNullOrEmpty(info.UserId) ? "empty" : AccountLog.Id(info.UserId))
                    + ", Email: "
                    + (string.IsNullOrEmpty(info.Email) ? "empty" : AccountLog.Email(info.Email))
            );
        if (
            !(info.UserId is null || string.IsNullOrEmpty(info.Email))
            || string.IsNullOrEmpty(info.AccessToken)
            || !_config.GoogleSignIn.AllowInfoFallback
        )
            return result;
        return await Fallback(result, linked.Token);
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _authProvider.Dispose();
        _disposalCts.Dispose();
    }

    private async Task<TOLVAuthenticationResult> Fallback(TOLVAuthenticationResult result, CancellationToken token)
    {
        _log.Info("Starting Google fallback request");
        using var service = new TOLVNetworkService<GoogleUserInfoResponse>(
            _config,
            _log,
            FallbackTimeoutSeconds,
            _requests
        );
        try
        {
            var answer = await service.FetchDataAsync(
                GetUserInfoEndpointAPI() + "?alt=json",
                result.UserInfo.AccessToken,
                token
            );
            if (answer.ErrorType == TOLVNetworkErrorType.Cancelled)
                return FallbackCancelled();
            if (answer is { IsSuccess: true, Data: { } data })
            {
                if (!string.IsNullOrEmpty(data.id) && !string.IsNullOrEmpty(data.email))
                    result = result with { UserInfo = new(result.UserInfo.AccessToken, data.id, data.email) };
                if (_config.DebugMode)
                    _log.Info(
                        "Google fallback successful: UserId="
                            + AccountLog.Id(data.id)
                            + ", Email="
                            + AccountLog.Email(data.email)
                    );
            }
            else
                _log.Error(
                    string.Format(
                        "Google fallback request failed, ErrorType={0}, ErrorMessage={1}, Data={2}",
                        answer.ErrorType,
                        answer.ErrorMessage,
                        answer.Data
                    )
                );
        }
        catch (OperationCanceledException)
        {
            return FallbackCancelled();
        }
        catch (Exception e)
        {
            _log.Error("Google fallback request failed: " + e.Message + "\n" + e.StackTrace);
        }
        return result;
    }

    private TOLVAuthenticationResult FallbackCancelled()
    {
        if (_config.DebugMode)
            _log.Info("Google fallback request was cancelled");
        return TOLVAuthenticationResult.Cancel();
    }
}
