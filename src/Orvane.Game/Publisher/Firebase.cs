using Orvane.Core;

namespace Orvane.Game.Publisher;

/// <summary>Crash reporting and analytics collection of the outside analytics service.</summary>
public interface IFirebaseBridge
{
    bool IsInitialized();

    /// <summary>Starts the service; true when what it needs is available.</summary>
    Task<bool> Initialize(CancellationToken cancellationToken);
}

/// <summary>
/// The desktop has no such service: crash reporting stays with the game's own error log, and nothing is collected.
/// </summary>
public sealed class LocalFirebaseBridge : IFirebaseBridge
{
    private static readonly TaggedLogger _log = new("FirebaseBridgeShared", true);

    public bool IsInitialized() => false;

    public Task<bool> Initialize(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
            _log.Warn("Initialize was canceled.");
        else
            _log.Info("Crash reporting and analytics collection are not available on this device");
        return Task.FromResult(false);
    }
}

/// <summary>Starts crash reporting during start-up; failures are logged and the game goes on without it.</summary>
public sealed class FirebaseManager : IDisposable
{
    private static readonly TaggedLogger _log = new("FirebaseManager", true);

    private readonly IFirebaseBridge _bridge;
    private CancellationTokenSource? _cancellationTokenSource = new();

    public FirebaseManager(IFirebaseBridge bridge) => _bridge = bridge;

    public bool IsInitialized() => _bridge.IsInitialized();

    public async Task Initialize()
    {
        _log.Debug("Starting initialization ...");
        var status = false;
        try
        {
            status = await _bridge.Initialize(_cancellationTokenSource?.Token ?? new CancellationToken(true));
        }
        catch (Exception e)
        {
            _log.Error("Exception during initialization: {0}", e.Message);
        }
        _log.Debug("Initialized: {0}", status);
    }

    public void Dispose()
    {
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        _cancellationTokenSource = null;
    }
}
