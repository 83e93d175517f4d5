using Orvane.Core;
using Orvane.Game.Ads;
using Orvane.Game.Ads.Yandex;

namespace Orvane.Game.Absent;

/// <summary>
/// The ad network is not part of this build: it contacts no one, every load fails saying so, and the privacy switches
/// are not passed anywhere.
/// </summary>
public sealed class AbsentYandexAdsPlatform : IYandexAdsPlatform
{
    public const string NotAvailable = "Ads are not available on this device";

    public RewardedAdLoader CreateRewardedAdLoader() => new Loader();

    public void SetUserConsent(bool consent) =>
        Log.Warn(NotAvailable + ": the data-processing consent is not passed on");

    public void SetLocationTracking(bool enabled) => Log.Warn(NotAvailable + ": location tracking is not switched");

    public void ShowDebugPanel() => Log.Warn(NotAvailable + ": the ad network has no debug panel to open");

    private sealed class Loader : RewardedAdLoader
    {
        public override void LoadAd(
            AdRequest request,
            Action<RewardedAd> onLoaded,
            Action<AdFailedToLoadEventArgs> onFailed
        ) => onFailed(new AdFailedToLoadEventArgs(request.AdUnitId, NotAvailable));

        public override void CancelLoading() { }
    }
}
