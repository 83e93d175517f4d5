/*
 * Stands in for the ad network in tests, from a single loaded ad up to the platform that makes the
 * loaders. HeldLoader sits under a rewarded ad: it stores the callback of a request until the test
 * answers it through Load or Fail, so the test picks the moment of the answer. The ad that Load
 * returns lets the test raise the show events by hand. FakeAdsPlatform sits a level lower, under
 * the factory, and records the loaders it made and the switches set on it. Nothing here answers by
 * itself.
 */
using Orvane.Game.Ads;
using Orvane.Game.Ads.Yandex;

namespace Orvane.Game.Tests.Ads;

/// <summary>A loaded ad of the ad network whose show events the test raises.</summary>
internal sealed class FakeRewardedAd(string adUnitId) : RewardedAd
{
    public int Shows;
    public bool Destroyed;

    public override AdInfo GetInfo() => new(adUnitId);

    public override void Show() => Shows++;

    public override void Destroy() => Destroyed = true;

    public void Reward(int amount, string type) => RaiseRewarded(new Reward(amount, type));

    public void Impression(string rawData) => RaiseImpression(new ImpressionData(rawData));

    public void Dismiss() => RaiseDismissed();

    public void FailToShow(string message) => RaiseFailedToShow(new AdFailureEventArgs(message));
}

/// <summary>A load queue that keeps each request for the test to answer.</summary>
internal sealed class HeldLoader : IYandexAdLoader<RewardedAd>
{
    public List<(string? AdUnitId, Action<string?, RewardedAd?, AdLoadingError?> Callback)> Pending { get; } = [];
    public int Requests;
    public int Removed;
    public bool Disposed;

    public void LoadAd(AdRequest? adRequest, Action<string?, RewardedAd?, AdLoadingError?>? callback)
    {
        Requests++;
        Pending.Add((adRequest?.AdUnitId, callback!));
    }

    public void RemovePendingRequest(string adUnitId)
    {
        Removed++;
        // Drops the oldest request for the unit without calling it back. FindIndex gives -1 when
        // none matches and RemoveAt then throws, so withdrawing a request that was already
        // answered fails the test.
        Pending.RemoveAt(Pending.FindIndex(p => p.AdUnitId == adUnitId));
    }

    public FakeRewardedAd Load()
    {
        var (unit, callback) = Take();
        var ad = new FakeRewardedAd(unit!);
        callback(unit, ad, null);
        return ad;
    }

    public void Fail(string message)
    {
        var (unit, callback) = Take();
        callback(unit, null, new AdLoadingError(message));
    }

    public void Dispose() => Disposed = true;

    /// <summary>
    /// Takes the oldest request off the queue before its callback runs, so a request made from
    /// inside that callback is queued behind it as a new entry. With nothing pending the index
    /// throws.
    /// </summary>
    private (string?, Action<string?, RewardedAd?, AdLoadingError?>) Take()
    {
        var first = Pending[0];
        Pending.RemoveAt(0);
        return first;
    }
}

/// <summary>The ad network's switches and loaders, as a device that has the network would offer them.</summary>
internal sealed class FakeAdsPlatform : IYandexAdsPlatform
{
    public readonly List<string> Switches = [];
    public readonly List<FakeSdkLoader> Loaders = [];

    public RewardedAdLoader CreateRewardedAdLoader()
    {
        var loader = new FakeSdkLoader();
        Loaders.Add(loader);
        return loader;
    }

    public void SetUserConsent(bool consent) => Switches.Add($"consent {consent}");

    public void SetLocationTracking(bool enabled) => Switches.Add($"location {enabled}");

    public void ShowDebugPanel() => Switches.Add("debug panel");
}

internal sealed class FakeSdkLoader : RewardedAdLoader
{
    public readonly List<(
        AdRequest Request,
        Action<RewardedAd> Loaded,
        Action<AdFailedToLoadEventArgs> Failed
    )> Calls = [];
    public bool Cancelled;

    public override void LoadAd(
        AdRequest request,
        Action<RewardedAd> onLoaded,
        Action<AdFailedToLoadEventArgs> onFailed
    ) => Calls.Add((request, onLoaded, onFailed));

    public override void CancelLoading() => Cancelled = true;
}
