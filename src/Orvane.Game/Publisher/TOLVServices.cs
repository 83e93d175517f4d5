/*
 * Puts small services in front of the publisher platform's core, keeps them in a registry and
 * picks the store for the platform's start. Service calls pass through to the ITOLVCore given to
 * the constructor, whose lifetime stays outside these wrappers. The locator holds services by type
 * and disposes them together, after which the users service drops the ids it is told. The
 * configurator writes its choice into TOLVServiceParams, so it has to run before those parameters
 * reach ITOLVCore.Initialize.
 */
using Orvane.Core;

namespace Orvane.Game.Publisher;

/// <summary>The publisher platform's own readiness.</summary>
public interface ITOLVService
{
    bool IsInitialized();
}

/// <summary>The device service of the publisher platform; the game calls nothing on it yet.</summary>
public interface ITOLVDeviceService;

/// <summary>Tells the publisher platform who plays.</summary>
public interface ITOLVUsers
{
    void SetUserId(string userId);
}

public sealed class TOLVServiceWrapper(ITOLVCore core) : ITOLVService, IDisposable
{
    public bool IsInitialized() => core.IsInitialized();

    /// <summary>
    /// Nothing to release: the core is passed in, and disposing this wrapper leaves it running.
    /// </summary>
    public void Dispose() { }
}

public sealed class TOLVDeviceServiceWrapper(TOLVConfig config, object? device, TaggedLogger log)
    : ITOLVDeviceService,
        IDisposable
{
    private readonly CancellationTokenSource _cancellation = new();
    private bool _disposed;

    public TOLVConfig Config { get; } = config;

    /// <summary>The platform's device singleton, none where the platform has no library.</summary>
    public object? Device { get; } = device;

    public TaggedLogger Log { get; } = log;

    public void Dispose()
    {
        // A repeated Dispose has to stop here, because Cancel on a disposed
        // CancellationTokenSource throws ObjectDisposedException.
        if (_disposed)
            return;
        _disposed = true;
        _cancellation.Cancel();
        _cancellation.Dispose();
    }
}

public sealed class TOLVUsersService(ITOLVCore core) : ITOLVUsers, IDisposable
{
    private bool _disposed;

    /// <summary>
    /// Turns null on disposal, which is how SetUserId stops forwarding while the core itself lives
    /// on.
    /// </summary>
    public ITOLVCore? Instance => _disposed ? null : core;

    public void SetUserId(string userId)
    {
        Orvane.Core.Log.Info("TOLVUsersService.SetUserId: " + userId);
        Instance?.SetUserId(userId);
    }

    public void Dispose() => _disposed = true;
}

/// <summary>Logs the server data the publisher platform loaded; its content only in debug mode.</summary>
public sealed class TOLVDelegate(TOLVConfig config, TaggedLogger log) : ITOLVServerDataDelegate
{
    public void OnServerDataLoaded(string jsonString)
    {
        log.Info("Server data loaded successfully");
        if (config.DebugMode)
            log.Info("Server data content: " + jsonString);
    }
}

/// <summary>The bridge's own registry of the services it started.</summary>
public sealed class TOLVServiceLocator : IDisposable
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// The key is the type argument, not the object's runtime class: a service registered as
    /// ITOLVUsers is not found by asking for TOLVUsersService. Registering a type again replaces
    /// its entry.
    /// </summary>
    public void Register<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public bool TryGet<T>(out T service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found) && found is T typed)
        {
            service = typed;
            return true;
        }
        service = null!;
        return false;
    }

    public void Dispose()
    {
        // One object may be registered under several types; Distinct keeps it from being disposed
        // once per key. Services that are not IDisposable are passed over.
        foreach (var service in _services.Values.Distinct())
            (service as IDisposable)?.Dispose();
    }
}

/// <summary>Chooses the distribution platform from the build's store flags.</summary>
public interface ITOLVPlatformConfigurator
{
    void ConfigureDistributionPlatform(TOLVServiceParams parameters);

    void ApplyPlatformSpecificConfigurations();
}

public class TOLVPlatformConfiguratorBase(TOLVConfig config, TaggedLogger log) : ITOLVPlatformConfigurator
{
    public virtual void ConfigureDistributionPlatform(TOLVServiceParams parameters)
    {
        var store = config.AndroidStore;
        // Flags are tested top down, so a build with both IsGooglePlay and IsHuawei set resolves
        // to Android; with none set the result is null.
        TOLVPlatformAndroid? platform =
            store.IsGooglePlay ? TOLVPlatformAndroid.Android
            : store.IsAmazon ? TOLVPlatformAndroid.Amazon
            : store.IsSamsung ? TOLVPlatformAndroid.Samsung
            : store.IsHuawei ? TOLVPlatformAndroid.Huawei
            : store.IsRuStore ? TOLVPlatformAndroid.RStore
            : null;
        parameters.AndroidExtraOptions.Platform = platform;
        // Off Android a missing store is accepted, and Platform simply stays null.
        if (platform is null && Platform.IsAndroid())
            Error.Assert(false, "Please support platform {0} in TOLV init code", "Android");
        if (config.DebugMode && Platform.IsAndroid())
            log.Info(
                "Platform Configured:\n"
                    + $"IsGooglePlay: {store.IsGooglePlay}\n"
                    + $"IsAmazon: {store.IsAmazon}\n"
                    + $"IsSamsung: {store.IsSamsung}\n"
                    + $"IsHuawei: {store.IsHuawei}\n"
                    + $"IsRuStore: {store.IsRuStore}\n"
                    + $"result platform: {platform}"
            );
    }

    public virtual void ApplyPlatformSpecificConfigurations() { }
}
