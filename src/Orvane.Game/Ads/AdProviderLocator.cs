/*
 * Keeps the registered ad providers in a fixed order, starts them in turn and searches them in
 * that order for an ad that can be shown. The base class handles registration, start-up and
 * disposal, and leaves the choice of ad to its subclass. Both work from _providersCache, a flat
 * array rebuilt at each registration. Start-up and disposal share a cancellation source, so
 * disposing during start-up stops the remaining providers.
 */
using Orvane.Core;

namespace Orvane.Game.Ads;

/// <summary>Keeps providers by registration type, starts them one after another and owns them.</summary>
public abstract class AdProviderLocatorBase(ILogWriter? logger) : IAdProviderLocator
{
    protected readonly ILogWriter? _logger = logger;
    private readonly Dictionary<Type, List<IAdProvider>> _providersByType = [];
    private readonly List<Type> _typeOrder = [];
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;
    protected IAdProvider[] _providersCache = [];

    public virtual void Register<T>(T provider)
        where T : IAdProvider
    {
        if (!_providersByType.TryGetValue(typeof(T), out var list))
        {
            _providersByType[typeof(T)] = list = [];
            _typeOrder.Add(typeof(T));
        }
        list.Add(provider);
        // Grouped by type argument, types in order of first registration. Registering A as X, B as
        // Y and C as X gives A, C, B, which is both the start order and the search priority.
        _providersCache = [.. _typeOrder.SelectMany(t => _providersByType[t])];
    }

    public virtual bool TryGetReady<T>(string adUnitId, out T? format)
        where T : class, IAdFormat => GetReady(adUnitId, out format);

    public virtual bool TryGetReadyForPlacement<T>(string placementId, out T? format)
        where T : class, IAdFormat => GetReadyForPlacement(placementId, out format);

    public virtual async Task InitializeAsync(CancellationToken token)
    {
        if (_isDisposed)
            return;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, token);
        if (linked.IsCancellationRequested)
            return;
        foreach (var provider in _providersCache.ToList())
        {
            linked.Token.ThrowIfCancellationRequested();
            try
            {
                // The returned bool is not used: a provider that fails to start is passed over in
                // lookups for as long as its IsReady is false.
                await provider.InitializeAsync(linked.Token);
            }
            catch (OperationCanceledException)
            {
                // Cancellation ends the whole start-up, while another exception costs just the one
                // provider and the loop goes on.
                throw;
            }
            catch (Exception e)
            {
                _logger?.Error(string.Format("Provider Initialization failed: {0}", e));
            }
            // A provider may answer cancellation by returning false instead of throwing, as
            // AdProviderBase does; without this check a cancelled last provider would end in the
            // success message.
            linked.Token.ThrowIfCancellationRequested();
        }
        _logger?.Debug("Providers initialized.");
    }

    public virtual void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        foreach (var provider in _typeOrder.SelectMany(t => _providersByType[t]))
            provider.Dispose();
        _providersByType.Clear();
        _typeOrder.Clear();
        _providersCache = [];
        _disposalCts.Dispose();
        _logger?.Debug("Providers disposed.");
    }

    protected abstract bool GetReady<T>(string adUnitId, out T? format)
        where T : class, IAdFormat;

    protected abstract bool GetReadyForPlacement<T>(string placementId, out T? format)
        where T : class, IAdFormat;
}

/// <summary>
/// The first ready provider with a ready ad wins; a placement's own routed ad that is still loading holds back the
/// fallbacks.
/// </summary>
public sealed class AdProviderLocatorDefault(ILogWriter? logger) : AdProviderLocatorBase(logger)
{
    protected override bool GetReady<T>(string adUnitId, out T? format)
        where T : class
    {
        foreach (var provider in _providersCache)
            if (provider.IsReady && provider.TryGetFormat(adUnitId, out format) && format!.IsReady)
                return true;
        // The loop may have left a format that was found but not ready in the out parameter.
        format = null;
        return false;
    }

    protected override bool GetReadyForPlacement<T>(string placementId, out T? format)
        where T : class
    {
        var routedPending = false;
        foreach (var provider in _providersCache)
        {
            // A provider that is not ready does not count as pending, even if it has a route for
            // this placement, so it does not block the fallbacks.
            if (!provider.IsReady || !provider.TryGetMappedFormat(placementId, out format))
                continue;
            if (format!.IsReady)
                return true;
            routedPending = true;
        }
        format = null;
        // Example: if A's routed ad is loading and B's routed ad is ready, B's is returned. If A's
        // is loading and B has just a ready fallback, the answer is false until A's ad is ready.
        if (routedPending)
            return false;
        foreach (var provider in _providersCache)
            if (provider.IsReady && provider.TryGetFallbackFormat(out format))
                return true;
        format = null;
        return false;
    }
}
