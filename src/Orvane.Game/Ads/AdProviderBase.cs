/*
 * Holds the ad formats of one provider and finds them by ad unit, by placement route or from a
 * fallback list. Formats, routes and fallbacks are registered first, then InitializeAsync runs the
 * subclass's start-up and sets the formats loading in the background. Lookups read the same tables
 * that registration fills, and Dispose cancels pending work, disposes what is owned and empties
 * the tables. A format registered after loading has begun can be looked up but is not loaded from
 * here.
 */
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Ads;

/// <summary>A provider's formats by ad unit, its routes from placements and its fallbacks; owns them all.</summary>
public abstract class AdProviderBase(ILogWriter? logger) : IAdProvider
{
    protected readonly ILogWriter? _logger = logger;
    private readonly Dictionary<string, IAdFormat> _formatsByAdUnitId = [];
    private readonly List<IAdFormat> _formatOrder = [];
    private readonly Dictionary<string, string> _routingByPlacementId = [];
    private readonly List<string> _fallbackAdUnitIds = [];
    private readonly List<IDisposable> _ownedDisposables = [];
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public bool IsReady => IsReadyProvider();

    public virtual void RegisterFormat<T>(T format)
        where T : IAdFormat
    {
        var id = format.AdUnitId;
        if (string.IsNullOrEmpty(id))
            return;
        // The first format registered for an ad unit stays. The rejected duplicate does not enter
        // _formatOrder, so Dispose here will not reach it and it remains with the caller.
        if (_formatsByAdUnitId.ContainsKey(id))
        {
            _logger?.Warn("Format with adUnitId '" + id + "' is already registered, skipping duplicate.");
            return;
        }
        _formatsByAdUnitId[id] = format;
        _formatOrder.Add(format);
    }

    /// <summary>
    /// The ad unit is looked up when a placement is asked for, so a route may be registered before
    /// its format. A second route for the same placement replaces the first.
    /// </summary>
    public virtual void RegisterRoute(string placementId, string adUnitId)
    {
        if (!string.IsNullOrEmpty(placementId) && !string.IsNullOrEmpty(adUnitId))
            _routingByPlacementId[placementId] = adUnitId;
    }

    public virtual void RegisterFallback(string adUnitId)
    {
        if (!string.IsNullOrEmpty(adUnitId) && !_fallbackAdUnitIds.Contains(adUnitId))
            _fallbackAdUnitIds.Add(adUnitId);
    }

    public void AddOwnedDisposable(IDisposable? disposable)
    {
        if (disposable is not null)
            _ownedDisposables.Add(disposable);
    }

    public virtual bool TryGetFormat<T>(string adUnitId, out T? format)
        where T : class, IAdFormat
    {
        // The cast makes a format of another kind count as not found. Readiness is left to the
        // caller.
        format = !string.IsNullOrEmpty(adUnitId) && _formatsByAdUnitId.TryGetValue(adUnitId, out var f) ? f as T : null;
        return format is not null;
    }

    /// <summary>
    /// Succeeds for a routed format that is still loading as well; the locator relies on this to
    /// tell "routed but pending" from "no route".
    /// </summary>
    public virtual bool TryGetMappedFormat<T>(string placementId, out T? format)
        where T : class, IAdFormat
    {
        format = null;
        return !string.IsNullOrEmpty(placementId)
            && _routingByPlacementId.TryGetValue(placementId, out var adUnitId)
            && TryGetFormat(adUnitId, out format);
    }

    /// <summary>
    /// Unlike the two lookups above, this one passes over formats that are not ready, so the first
    /// ready one in registration order is returned.
    /// </summary>
    public virtual bool TryGetFallbackFormat<T>(out T? format)
        where T : class, IAdFormat
    {
        foreach (var id in _fallbackAdUnitIds)
            if (TryGetFormat(id, out format) && format!.IsReady)
                return true;
        format = null;
        return false;
    }

    public async Task<bool> InitializeAsync(CancellationToken token)
    {
        if (_isDisposed)
            return false;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, token);
        if (linked.IsCancellationRequested)
            return false;
        var ok = await OnInitializeAsync(linked.Token);
        // Disposal or the caller's cancellation may have come during the await, and loading must
        // not start on formats already disposed.
        if (linked.IsCancellationRequested)
            return false;
        if (!ok)
        {
            _logger?.Warn(GetType().Name + " initialization failed.");
            return false;
        }
        _logger?.Debug(GetType().Name + " initialized.");
        // Not awaited: the provider reports success while its ads are still loading.
        LoadAfterInitializeAsync().Forget();
        return true;
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        // Cancelling comes before disposing the formats, so that running loads are told to stop
        // before their objects go away.
        _disposalCts.Cancel();
        foreach (var format in _formatOrder)
            format.Dispose();
        foreach (var owned in _ownedDisposables)
            owned.Dispose();
        _formatsByAdUnitId.Clear();
        _formatOrder.Clear();
        _routingByPlacementId.Clear();
        _fallbackAdUnitIds.Clear();
        _ownedDisposables.Clear();
        _disposalCts.Dispose();
        _logger?.Debug(GetType().Name + " disposed.");
    }

    protected abstract bool IsReadyProvider();

    protected abstract Task<bool> OnInitializeAsync(CancellationToken token);

    // Formats start loading half a second apart, so that a provider does not ask the network for all at once.
    private async Task LoadAfterInitializeAsync()
    {
        if (_isDisposed)
            return;
        var token = _disposalCts.Token;
        try
        {
            // The copy keeps the loop valid when a format is registered, or Dispose clears the
            // list, during one of the waits below.
            foreach (var format in _formatOrder.OfType<IAdFormatLoadAfterInitialize>().ToList())
            {
                if (token.IsCancellationRequested)
                    return;
                // The load is not awaited, so a slow one does not hold back the next: three
                // formats start at about 0, 0.5 and 1 second.
                format.LoadAfterInitializeAsync(token).Forget();
                try
                {
                    await AdManager.Delay(0.5, token);
                }
                catch (OperationCanceledException)
                {
                    _logger?.Warn("Ad load after initialize stagger cancelled.");
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            _logger?.Warn("Ad load after initialize cancelled (outer).");
        }
        catch (Exception e)
        {
            _logger?.Error(string.Format("Ad load after initialize failed: {0}", e));
        }
    }
}

/// <summary>A provider without an SDK of its own: ready one frame after it starts.</summary>
public sealed class AdProvider(ILogWriter? logger) : AdProviderBase(logger)
{
    private bool _isReady;

    protected override bool IsReadyProvider() => _isReady;

    protected override async Task<bool> OnInitializeAsync(CancellationToken token)
    {
        await AdManager.NextFrame(token);
        _isReady = true;
        return true;
    }
}
