namespace Orvane.Game.Ads.Yandex;

/// <summary>Why a load failed.</summary>
public sealed class AdLoadingError(string? message)
{
    public string? Message { get; } = message;
}

/// <summary>A loaded ad and the ad unit it was loaded for.</summary>
public sealed class AdLoadedEventArgs<TAd>(string? adUnitId, TAd ad)
{
    public string? AdUnitId { get; } = adUnitId;

    public TAd Ad { get; } = ad;
}

/// <summary>An ad network loader as events: every load answers with one loaded or one failed event.</summary>
public interface IAdLoader<TAd> : IDisposable
{
    event EventHandler<AdLoadedEventArgs<TAd>>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
}

/// <summary>A load queue: each request gets exactly one answer, the ad or an error, unless it is removed first.</summary>
public interface IYandexAdLoader<TAd> : IDisposable
{
    void LoadAd(AdRequest? adRequest, Action<string?, TAd?, AdLoadingError?>? callback);

    void RemovePendingRequest(string adUnitId);
}

/// <summary>
/// Keeps the pending requests, oldest first, and hands each answer of the loader to the oldest request of its ad
/// unit. The list is locked only for the list operation; the loader and the callbacks run outside the lock.
/// </summary>
public class YandexAdLoader<TAd> : IYandexAdLoader<TAd>
    where TAd : class
{
    private readonly IAdLoader<TAd> _adLoader;
    private readonly LinkedList<(string AdUnitId, Action<string?, TAd?, AdLoadingError?> Callback)> _requestQueue =
        new();
    private readonly Lock _locker = new();
    private bool _isDisposed;

    public YandexAdLoader(IAdLoader<TAd> adLoader)
    {
        ArgumentNullException.ThrowIfNull(adLoader);
        _adLoader = adLoader;
        _adLoader.OnAdLoaded += HandleLoaded;
        _adLoader.OnAdFailedToLoad += HandleFailed;
    }

    public virtual void LoadAd(AdRequest? adRequest, Action<string?, TAd?, AdLoadingError?>? callback)
    {
        if (_isDisposed || callback is null)
            return;
        if (adRequest is null)
        {
            callback(null, null, new AdLoadingError("AdRequest is null"));
            return;
        }
        if (string.IsNullOrEmpty(adRequest.AdUnitId))
        {
            callback(adRequest.AdUnitId, null, new AdLoadingError("AdUnitId is null or empty"));
            return;
        }
        lock (_locker)
            _requestQueue.AddLast((adRequest.AdUnitId, callback));
        _adLoader.LoadAd(adRequest);
    }

    public virtual void RemovePendingRequest(string adUnitId)
    {
        lock (_locker)
            TakeOldest(adUnitId);
    }

    public virtual void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _adLoader.OnAdLoaded -= HandleLoaded;
        _adLoader.OnAdFailedToLoad -= HandleFailed;
        _adLoader.Dispose();
        lock (_locker)
            _requestQueue.Clear();
    }

    private void HandleLoaded(object? sender, AdLoadedEventArgs<TAd> args)
    {
        (string AdUnitId, Action<string?, TAd?, AdLoadingError?> Callback)? entry;
        lock (_locker)
            entry = TakeOldest(args.AdUnitId);
        if (entry is { } found)
            Answer(found.Callback, found.AdUnitId, args.Ad, null);
    }

    private void HandleFailed(object? sender, AdFailedToLoadEventArgs args)
    {
        var error = new AdLoadingError(args.Message);
        (string AdUnitId, Action<string?, TAd?, AdLoadingError?> Callback)? entry;
        lock (_locker)
        {
            if (!string.IsNullOrEmpty(args.AdUnitId))
                entry = TakeOldest(args.AdUnitId);
            else if (_requestQueue.First is { } oldest)
            {
                entry = oldest.Value;
                _requestQueue.RemoveFirst();
            }
            else
                entry = null;
        }
        if (entry is { } found)
            Answer(found.Callback, found.AdUnitId, null, error);
    }

    private (string AdUnitId, Action<string?, TAd?, AdLoadingError?> Callback)? TakeOldest(string? adUnitId)
    {
        for (var node = _requestQueue.First; node is not null; node = node.Next)
            if (string.Equals(node.Value.AdUnitId, adUnitId, StringComparison.Ordinal))
            {
                _requestQueue.Remove(node);
                return node.Value;
            }
        return null;
    }

    // A failing callback must not break the queue for the requests behind it.
    private static void Answer(
        Action<string?, TAd?, AdLoadingError?> callback,
        string? adUnitId,
        TAd? ad,
        AdLoadingError? error
    )
    {
        try
        {
            callback(adUnitId, ad, error);
        }
        catch (Exception) { }
    }
}

/// <summary>The ad network's rewarded ad loader as events; ads that arrive after disposal are destroyed.</summary>
public sealed class RewardedAdLoaderAdapter : IAdLoader<RewardedAd>
{
    private RewardedAdLoader? _loader;

    public RewardedAdLoaderAdapter(IYandexAdsPlatform? platform = null) =>
        _loader = (platform ?? YandexAds.Platform).CreateRewardedAdLoader();

    public event EventHandler<AdLoadedEventArgs<RewardedAd>>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request) =>
        _loader?.LoadAd(
            request,
            ad =>
            {
                if (_loader is null)
                {
                    ad.Destroy();
                    return;
                }
                OnAdLoaded?.Invoke(this, new AdLoadedEventArgs<RewardedAd>(ad.GetInfo().AdUnitId, ad));
            },
            failure =>
            {
                if (_loader is not null)
                    OnAdFailedToLoad?.Invoke(this, failure);
            }
        );

    public void Dispose()
    {
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        _loader?.CancelLoading();
        _loader = null;
    }
}

/// <summary>The load queue of one rewarded-video ad unit.</summary>
public sealed class YandexRewardedAdLoader(IYandexAdsPlatform? platform = null)
    : YandexAdLoader<RewardedAd>(new RewardedAdLoaderAdapter(platform));
