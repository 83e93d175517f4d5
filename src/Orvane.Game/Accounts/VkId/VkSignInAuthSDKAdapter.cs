/*
 * Wraps the callback-based VkIdManager in awaitable sign-in and sign-out calls that answer with an
 * AuthSDKResult. Both calls first run InitVkId if the manager is not initialized, and hand back
 * its failure unchanged. SignIn then returns the last known user or waits on a completion source,
 * which is settled either by HandleLoginCompletion or by cancellation, whichever comes first. The
 * disposal token is linked into both calls, so Dispose also ends a wait in progress.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sdk;

namespace Orvane.Game.Accounts.VkId;

/// <summary>
/// The VK sign-in: starts VK ID on first use under a time limit, answers from the last known VK user while there is
/// one, and turns every outcome, cancellation and error into a result. Nothing is ever thrown to the caller.
/// </summary>
public sealed class VkSignInAuthSDKAdapter : IVKAuthSDK
{
    public static readonly TimeSpan DefaultInitializationTimeout = TimeSpan.FromSeconds(10);

    private readonly TaggedLogger _log;
    private readonly TimeSpan _initializationTimeout;
    private readonly VkAuthSDKConfig _config;
    private readonly VkIdManager _vkid;
    private readonly ISdkLoop _loop;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public VkSignInAuthSDKAdapter(
        VkAuthSDKConfig config,
        TaggedLogger? log = null,
        TimeSpan? initializationTimeout = null,
        IVkIdPlatform? platform = null,
        ISdkLoop? loop = null
    )
    {
        _config = config;
        _log = log ?? VkIdManager.Log;
        _initializationTimeout = initializationTimeout ?? DefaultInitializationTimeout;
        _loop = loop ?? FrameSdkLoop.Instance;
        _vkid = new VkIdManager(platform ?? VkIdPlatformAndroid.CreateOrAbsent(_loop));
    }

    public async Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken cancellationToken)
    {
        // The flag is tested before anything reads _disposalCts.Token, because that property
        // throws once the source is disposed, and the linked source below is created outside the
        // try block.
        if (_isDisposed)
            return AuthSDKResult.Fail(-2000, "Auth SDK is disposed");
        if (cancellationToken.IsCancellationRequested || _disposalCts.IsCancellationRequested)
            return Cancelled();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
        try
        {
            if (!_vkid.IsInitialized)
            {
                var init = await InitVkId(linked.Token);
                if (!init.IsSuccess)
                    return init;
            }
            // Asked again after initialization, since init's own result may be a success with
            // empty strings; only a real user here skips the login.
            if (VkIdManager.LastKnownUser() is { } known)
                return AuthSDKResult.Success(known.userId, known.email);
            // One source per call, so a late callback can settle only the sign-in it was created
            // for.
            var completion = new TaskCompletionSource<AuthSDKResult>();
            // The VK callback may never come; this registration ends the wait when the caller
            // cancels or the adapter is disposed. It is removed on leaving the block.
            using (linked.Token.Register(() => completion.TrySetCanceled()))
            {
                _vkid.SignIn(scopes, (result, error) => HandleLoginCompletion(result, error, completion));
                var (cancelled, result) = await completion.Task.SuppressCancellation();
                return cancelled ? Cancelled() : result;
            }
        }
        catch (OperationCanceledException)
        {
            return Cancelled();
        }
        catch (Exception e)
        {
            return AuthSDKResult.Fail(-2004, "Sign-In error: " + e.Message);
        }
    }

    public async Task<AuthSDKResult> SignOut(CancellationToken cancellationToken)
    {
        if (_isDisposed || _disposalCts.IsCancellationRequested)
            return AuthSDKResult.Fail(-2000, "Auth SDK is disposed");
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
        try
        {
            // Signing out needs an initialized manager too, so a first call may wait up to the
            // initialization timeout before it reaches VK ID.
            if (!_vkid.IsInitialized)
            {
                var init = await InitVkId(linked.Token);
                if (!init.IsSuccess)
                    return init;
            }
            _vkid.SignOut();
            return AuthSDKResult.Success("", "");
        }
        catch (Exception e)
        {
            return AuthSDKResult.Fail(-2005, "Sign-Out error: " + e.Message);
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        // The order matters: the flag turns new calls away, then Cancel releases pending waits
        // while the manager still exists, and the token source is disposed last.
        _isDisposed = true;
        _disposalCts.Cancel();
        _vkid.Dispose();
        _disposalCts.Dispose();
    }

    internal async Task<AuthSDKResult> InitVkId(CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(_config.AppId))
            return AuthSDKResult.Fail(-2003, "AppId is not set in configuration, initialization aborted!");
        if (string.IsNullOrEmpty(_config.ClientSecret))
            return AuthSDKResult.Fail(-2003, "ClientSecret is not set in configuration, initialization aborted!");
        using var timeout = new CancellationTokenSource(_initializationTimeout);
        // Either token stops the wait, but the timeout source stays separate so that the handlers
        // below can tell which one fired. If both have, the timeout is reported: -2002 rather than
        // -2001.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        try
        {
            _vkid.Init(
                _config.AppId,
                _config.ClientSecret,
                _config.EnableLogs ? VkIdInitOpts.EnableLogs : VkIdInitOpts.None
            );
            // Init may return before VK ID is ready, so success is reported only once the manager
            // says it is initialized.
            await _loop.Until(() => _vkid.IsInitialized, linked.Token);
            return VkIdManager.LastKnownUser() is { } known
                ? AuthSDKResult.Success(known.userId, known.email)
                : AuthSDKResult.Success("", "");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return AuthSDKResult.Fail(-2002, "SDK initialization timeout");
        }
        catch (OperationCanceledException e)
        {
            return AuthSDKResult.Fail(-2001, "SDK initialization cancelled, " + e.Message);
        }
        catch (Exception e)
        {
            return AuthSDKResult.Fail(-2003, "SDK initialization error: " + e.Message + "\n" + e.StackTrace);
        }
    }

    private void HandleLoginCompletion(
        VkIdToken? result,
        VkIdError? error,
        TaskCompletionSource<AuthSDKResult> completion
    )
    {
        // Nothing needs settling here: Dispose has already cancelled the completion through the
        // linked token.
        if (_isDisposed || _disposalCts.IsCancellationRequested)
            return;
        try
        {
            if (error is not null)
            {
                var message = string.Format(
                    "Login failed: {0} error {1}: {2}",
                    error.domain,
                    error.code,
                    error.description
                );
                // A code outside the int range wraps instead of throwing, so 4294967295 would
                // become -1.
                completion.TrySetResult(AuthSDKResult.Fail(unchecked((int)error.code), message));
            }
            else if (result is not null)
            {
                // TrySetResult is false when cancellation came first, so a login is logged only if
                // the caller receives it.
                if (completion.TrySetResult(AuthSDKResult.Success(result.userId, result.email)) && _config.EnableLogs)
                    _log.Debug("Successful login: " + AccountLog.Account(result.userId, result.email));
            }
            else
                completion.TrySetResult(AuthSDKResult.Fail(-2004, "Login failed: no VkIdToken returned"));
        }
        catch (Exception e)
        {
            completion.TrySetResult(
                AuthSDKResult.Fail(-2004, "Error processing login completion: " + e.Message + "\n" + e.StackTrace)
            );
        }
    }

    private static AuthSDKResult Cancelled() => AuthSDKResult.Fail(-2001, "Operation cancelled");
}
