using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Ads;

/// <summary>The game's ad service: starts its providers once and answers which ad is ready.</summary>
public sealed class AdManager : IAdService
{
    private readonly ILogWriter? _logger;
    private readonly IAdProviderLocator _providerLocator;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _initialized;
    private bool _isInitializing;
    private bool _isDisposed;

    public AdManager(IAdProviderLocator? locator, ILogWriter? logger)
    {
        _logger = logger;
        _providerLocator = locator ?? new AdProviderLocatorDefault(logger);
    }

    public void Register<T>(T provider)
        where T : IAdProvider => _providerLocator.Register(provider);

    public bool TryGetReadyAdFormat<T>(string adUnitId, out T? format)
        where T : class, IAdFormat => _providerLocator.TryGetReady(adUnitId, out format);

    public bool TryGetReadyAdFormatForPlacement<T>(string placementId, out T? format)
        where T : class, IAdFormat => _providerLocator.TryGetReadyForPlacement(placementId, out format);

    public async Task<bool> InitializeAsync(CancellationToken token)
    {
        if (_isDisposed)
        {
            _logger?.Error("Attempt to use instance after it has been disposed!");
            return false;
        }
        if (_initialized)
        {
            _logger?.Warn("Attempt to use instance after it has been initialized!");
            return true;
        }
        if (_isInitializing)
            return false;
        if (token.IsCancellationRequested)
        {
            LogStopped();
            return false;
        }
        _isInitializing = true;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, token);
        try
        {
            await NextFrame(linked.Token);
            if (_isDisposed || linked.IsCancellationRequested)
            {
                LogStopped();
                return false;
            }
            await _providerLocator.InitializeAsync(linked.Token);
            _logger?.Debug("Initialized.");
            _initialized = true;
            return _initialized;
        }
        catch (OperationCanceledException) when (_isDisposed || linked.IsCancellationRequested)
        {
            LogStopped();
            return false;
        }
        catch (Exception e)
        {
            _logger?.Error(string.Format("Initialization failed: {0}", e));
            return _initialized;
        }
        finally
        {
            _isInitializing = false;
        }
    }

    // The game shut the service down, or its caller gave up on it, before the providers were up: a restart of the
    // game does that while the ads still start, so it is news, not a fault.
    private void LogStopped() => _logger?.Info("Stopped before the providers were up.");

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _providerLocator.Dispose();
        _disposalCts.Dispose();
        _logger?.Debug("Disposed.");
    }

    /// <summary>One frame of the game loop; at once when no loop runs.</summary>
    internal static Task NextFrame(CancellationToken token) =>
        World.Current is { } world ? world.Waits.NextFrame(token) : Task.CompletedTask;

    /// <summary>A wait on game-frame time, which follows the engine's time scale.</summary>
    internal static Task Delay(double seconds, CancellationToken token) =>
        World.Current is { } world
            ? world.Waits.Delay(seconds, token)
            : Task.Delay(TimeSpan.FromSeconds(seconds), token);
}
