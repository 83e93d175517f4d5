using Orvane.Core;

namespace Orvane.Game.Publisher;

/// <summary>Crash reporting and analytics collection of the outside analytics service.</summary>
public interface IFirebaseBridge
{
    bool IsInitialized();

    /// <summary>Starts the service; true when what it needs is available.</summary>
    Task<bool> Initialize(CancellationToken cancellationToken);
}

/// <summary>What the service's check of its native dependencies found.</summary>
public enum FirebaseDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The few calls the game makes into the crash and analytics service's own library.</summary>
public interface IFirebaseSdk
{
    /// <summary>Checks, and where it can fixes, what the service needs on this device.</summary>
    Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The service's default app; only asked for once the dependencies are available.</summary>
    object DefaultApp { get; }

    /// <summary>Reports uncaught exceptions as fatal crashes and collects crash reports.</summary>
    void EnableCrashCollection();

    void EnableAnalyticsCollection();
}

/// <summary>Starts the service over its library once the dependency check has passed; there is no retry.</summary>
public sealed class FirebaseBridgeShared(IFirebaseSdk sdk) : IFirebaseBridge
{
    private readonly TaggedLogger _log = new("FirebaseBridgeShared", true);
    private object? _app;

    public bool IsInitialized() => _app is not null;

    public async Task<bool> Initialize(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            _log.Warn("Initialize was canceled.");
            return false;
        }
        var dependencyStatus = FirebaseDependencyStatus.UnavailableOther;
        var checkedStatus = await sdk.CheckAndFixDependenciesAsync();
        if (cancellationToken.IsCancellationRequested)
        {
            _log.Warn("Dependency check was canceled.");
            return false;
        }
        dependencyStatus = checkedStatus;
        if (dependencyStatus != FirebaseDependencyStatus.Available)
        {
            _log.Error("Could not resolve all Firebase dependencies: {0}", dependencyStatus);
            return false;
        }
        _app = sdk.DefaultApp;
        sdk.EnableCrashCollection();
        sdk.EnableAnalyticsCollection();
        _log.Debug("Initialized with status: {0}", dependencyStatus);
        return true;
    }
}

/// <summary>Starts crash reporting during start-up; failures are logged and the game goes on without it.</summary>
public sealed class FirebaseManager : IDisposable
{
    private static readonly TaggedLogger _log = new("FirebaseManager", true);

    private readonly IFirebaseBridge _bridge;
    private readonly bool _runningInEditor;
    private CancellationTokenSource? _cancellationTokenSource = new();

    /// <param name="runningInEditor">A development host, which has no crash library to start.</param>
    public FirebaseManager(IFirebaseBridge bridge, bool runningInEditor)
    {
        _bridge = bridge;
        _runningInEditor = runningInEditor;
    }

    public bool IsInitialized() => _bridge.IsInitialized();

    public async Task Initialize()
    {
        _log.Debug("Starting initialization ...");
        var status = false;
        if (_runningInEditor)
            _log.Debug("Running in Editor — skipping Firebase initialization.");
        else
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
