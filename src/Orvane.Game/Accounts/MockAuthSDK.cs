using Orvane.Core;

namespace Orvane.Game.Accounts;

/// <summary>
/// A sign-in SDK for developer runs that talks to nobody: it waits a moment, fails now and then like a network,
/// and signs in a test account made from the device id.
/// </summary>
public sealed class MockAuthSDK(IDeviceID deviceID, string mockUserId, Random? random = null) : IAuthSDK
{
    private const string TestMailbox = "@test.tirra.invalid";
    private static readonly TaggedLogger _log = new("MockAuthSDK", true);

    private readonly Random _random = random ?? Random.Shared;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken cancellationToken) =>
        Run(500, 1500, 10, "SignIn failed: {0}", SignedIn, cancellationToken);

    public Task<AuthSDKResult> SignOut(CancellationToken cancellationToken) =>
        Run(300, 1000, 5, "SignOut failed: {0}", () => AuthSDKResult.Success("", ""), cancellationToken);

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }

    private AuthSDKResult SignedIn()
    {
        var userId = !string.IsNullOrEmpty(mockUserId)
            ? mockUserId
            : Hash.CRC32(deviceID.DeviceId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return AuthSDKResult.Success(userId, userId + TestMailbox);
    }

    private async Task<AuthSDKResult> Run(
        int minMs,
        int maxMs,
        int failPercent,
        string failure,
        Func<AuthSDKResult> success,
        CancellationToken token
    )
    {
        if (_isDisposed)
            return AuthSDKResult.Fail(-1, "SDK disposed");
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _disposalCts.Token);
        try
        {
            var wait = _random.Next(minMs, maxMs);
            if (Orvane.Engine.World.Current is { } world)
                await world.Waits.DelayMilliseconds(wait, linked.Token);
            else
                await Task.Delay(wait, linked.Token);
            if (_random.Next(0, 100) < failPercent)
                return AuthSDKResult.Fail(500, "Mock network error");
            return success();
        }
        catch (OperationCanceledException)
        {
            return AuthSDKResult.Fail(-1, "Operation cancelled");
        }
        catch (Exception e)
        {
            _log.Error(string.Format(failure, e));
            return AuthSDKResult.Fail(-1, e.Message);
        }
    }
}

/// <summary>
/// Asks the developer before a made-up sign-in, as a phone asks its player on the provider's own form; the picked test
/// player, or none when they backed out.
/// </summary>
public delegate Task<string?> MockSignInConfirmation(CancellationToken token);

/// <summary>A made-up sign-in that asks first when it has a confirmation; backing out cancels the sign-in.</summary>
internal static class MockConfirmedSignIn
{
    public static async Task<AuthSDKResult> SignIn(
        MockAuthSDK impl,
        MockSignInConfirmation? confirm,
        string[] scopes,
        CancellationToken token
    )
    {
        if (confirm is not null && await confirm(token) is null)
            throw new OperationCanceledException("The player closed the sign-in");
        return await impl.SignIn(scopes, token);
    }
}

/// <summary>The developer runs' Google sign-in.</summary>
public sealed class MockGoogleAuthSDK(IDeviceID deviceID, string mockUserId, MockSignInConfirmation? confirm = null)
    : IGoogleAuthSDK
{
    private readonly MockAuthSDK _impl = new(deviceID, mockUserId);

    public Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken token) =>
        MockConfirmedSignIn.SignIn(_impl, confirm, scopes, token);

    public Task<AuthSDKResult> SignOut(CancellationToken token) => _impl.SignOut(token);

    public void Dispose() => _impl.Dispose();
}

/// <summary>The developer runs' VK sign-in.</summary>
public sealed class MockVKAuthSDK(IDeviceID deviceID, string mockUserId, MockSignInConfirmation? confirm = null)
    : IVKAuthSDK
{
    private readonly MockAuthSDK _impl = new(deviceID, mockUserId);

    public Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken token) =>
        MockConfirmedSignIn.SignIn(_impl, confirm, scopes, token);

    public Task<AuthSDKResult> SignOut(CancellationToken token) => _impl.SignOut(token);

    public void Dispose() => _impl.Dispose();
}

/// <summary>The developer runs' Apple sign-in.</summary>
public sealed class MockAppleAuthSDK(IDeviceID deviceID, string mockUserId) : IAppleAuthSDK
{
    private readonly MockAuthSDK _impl = new(deviceID, mockUserId);

    public Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken token) => _impl.SignIn(scopes, token);

    public Task<AuthSDKResult> SignOut(CancellationToken token) => _impl.SignOut(token);

    public void Dispose() => _impl.Dispose();
}
