using Orvane.Game.Absent;

namespace Orvane.Game.Ads.Yandex;

/// <summary>A load request for one ad unit: no targeting, the default ad theme, no parameters.</summary>
public sealed record AdRequest(string? AdUnitId, int AdTheme = 0);

/// <summary>The ad network's answer to a load that failed.</summary>
public sealed record AdFailedToLoadEventArgs(string? AdUnitId, string? Message);

/// <summary>The ad network's reason a loaded ad could not be shown.</summary>
public sealed record AdFailureEventArgs(string? Message);

/// <summary>The reward a rewarded ad granted.</summary>
public sealed record Reward(int amount, string? type);

/// <summary>The ad network's impression-level revenue text.</summary>
public sealed record ImpressionData(string? rawData);

/// <summary>What the ad network tells about a loaded ad.</summary>
public sealed record AdInfo(string? AdUnitId);

/// <summary>One loaded rewarded ad of the ad network: shown once, then destroyed.</summary>
public abstract class RewardedAd
{
    public event Action<Reward>? OnRewarded;
    public event Action<ImpressionData>? OnAdImpression;
    public event Action? OnAdDismissed;
    public event Action<AdFailureEventArgs>? OnAdFailedToShow;

    public abstract AdInfo GetInfo();

    public abstract void Show();

    public abstract void Destroy();

    protected void RaiseRewarded(Reward reward) => OnRewarded?.Invoke(reward);

    protected void RaiseImpression(ImpressionData impression) => OnAdImpression?.Invoke(impression);

    protected void RaiseDismissed() => OnAdDismissed?.Invoke();

    protected void RaiseFailedToShow(AdFailureEventArgs failure) => OnAdFailedToShow?.Invoke(failure);
}

/// <summary>The ad network's loader of rewarded ads: each load answers once, loaded or failed.</summary>
public abstract class RewardedAdLoader
{
    public abstract void LoadAd(
        AdRequest request,
        Action<RewardedAd> onLoaded,
        Action<AdFailedToLoadEventArgs> onFailed
    );

    public abstract void CancelLoading();
}

/// <summary>The ad network's calls the game needs from the device.</summary>
public interface IYandexAdsPlatform
{
    RewardedAdLoader CreateRewardedAdLoader();

    void SetUserConsent(bool consent);

    void SetLocationTracking(bool enabled);

    /// <summary>Opens the network's own debug panel, over the game.</summary>
    void ShowDebugPanel();
}

/// <summary>The ad network's process-wide switches; a phone host sets <see cref="Platform"/>, the desktop has none.</summary>
public static class YandexAds
{
    public static IYandexAdsPlatform Platform { get; set; } = new AbsentYandexAdsPlatform();

    public static void SetUserConsent(bool consent) => Platform.SetUserConsent(consent);

    public static void SetLocationTracking(bool enabled) => Platform.SetLocationTracking(enabled);

    public static void ShowDebugPanel() => Platform.ShowDebugPanel();
}
