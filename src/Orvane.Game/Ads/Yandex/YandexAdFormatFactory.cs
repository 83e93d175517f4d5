using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;
using Orvane.Schema;

namespace Orvane.Game.Ads.Yandex;

/// <summary>The ad network's formats: one rewarded video per ad unit, each over a load queue of its own.</summary>
public sealed class YandexAdFormatFactory : AdFormatFactoryBase, IDisposable
{
    public const string YandexAdsJavaClass = "com.yandex.mobile.ads.common.YandexAds";

    private readonly List<YandexRewardedAdLoader> _rewardedAdLoaders = [];
    private readonly IYandexAdsPlatform _platform;

    public YandexAdFormatFactory(IYandexAdsPlatform? platform = null)
    {
        _platform = platform ?? YandexAds.Platform;
        // The network's on-screen error marker helps while testing; a host without it simply has none.
        try
        {
            AndroidBridge.Current?.CallStatic(YandexAdsJavaClass, "enableDebugErrorIndicator", true);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        foreach (var loader in _rewardedAdLoaders)
            loader.Dispose();
        _rewardedAdLoaders.Clear();
    }

    [FormatCreator(EnumAdvertisingFormat.RewardedVideo)]
    private IAdFormat CreateRewardedVideo(string adUnitId, ILogWriter logger)
    {
        var loader = new YandexRewardedAdLoader(_platform);
        _rewardedAdLoaders.Add(loader);
        return new YandexRewardedAd(adUnitId, loader, logger);
    }
}
