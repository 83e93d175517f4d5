namespace Orvane.Game.Ads;

/// <summary>Gives an ad of a kind that is ready to show, for an ad unit or a game placement.</summary>
public interface IAdService : IDisposable
{
    bool TryGetReadyAdFormat<T>(string adUnitId, out T? format)
        where T : class, IAdFormat;

    bool TryGetReadyAdFormatForPlacement<T>(string placementId, out T? format)
        where T : class, IAdFormat;

    Task<bool> InitializeAsync(CancellationToken token);
}

/// <summary>One ad source: its formats, routes from placements to ad units, and fallbacks.</summary>
public interface IAdProvider : IDisposable
{
    bool IsReady { get; }

    bool TryGetFormat<T>(string adUnitId, out T? format)
        where T : class, IAdFormat;

    bool TryGetMappedFormat<T>(string placementId, out T? format)
        where T : class, IAdFormat;

    bool TryGetFallbackFormat<T>(out T? format)
        where T : class, IAdFormat;

    Task<bool> InitializeAsync(CancellationToken token);
}

/// <summary>Finds the ready provider that can serve a request.</summary>
public interface IAdProviderLocator : IDisposable
{
    void Register<T>(T provider)
        where T : IAdProvider;

    bool TryGetReady<T>(string adUnitId, out T? format)
        where T : class, IAdFormat;

    bool TryGetReadyForPlacement<T>(string placementId, out T? format)
        where T : class, IAdFormat;

    Task InitializeAsync(CancellationToken token);
}
