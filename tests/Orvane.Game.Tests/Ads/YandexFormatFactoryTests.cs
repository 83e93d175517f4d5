/*
 * Checks how ad units from the configuration become rewarded videos, and what is left of that
 * where the ad network is absent. The first test drives the factory over a recording platform and
 * a recording Android bridge, then disposes it and looks at the loaders. The others use the absent
 * platform and the desktop bindings, where starting must succeed though no ad can come.
 */
using Orvane.Engine;
using Orvane.Game.Absent;
using Orvane.Game.Ads;
using Orvane.Game.Ads.Yandex;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Tests.Publisher;
using Orvane.Game.Tests.Sdk;
using Orvane.Schema;

namespace Orvane.Game.Tests.Ads;

public sealed class YandexFormatFactoryTests
{
    private static ConfAdvertisingProvider Units(params string[] ids) =>
        new()
        {
            formats = [new ConfAdvertisingFormat { ad_units = [.. ids.Select(id => new ConfAdUnit { id = id })] }],
        };

    [Fact]
    public void The_factory_makes_one_rewarded_video_per_ad_unit_each_over_its_own_loader_and_releases_them()
    {
        var platform = new FakeAdsPlatform();
        var android = new RecordingAndroid();
        // The bridge is static, so it is set for the constructor alone and cleared even if that
        // throws; otherwise later tests would reach this recorder.
        AndroidBridge.Current = android;
        YandexAdFormatFactory factory;
        try
        {
            factory = new YandexAdFormatFactory(platform);
        }
        finally
        {
            AndroidBridge.Current = null;
        }

        // Three ids with u-1 repeated: the repeat is dropped and the first place kept, so two
        // formats over two loaders come out.
        var formats = factory.CreateFormats(Units("u-1", "u-2", "u-1"), null).ToList();

        Assert.Equal(["u-1", "u-2"], formats.Select(f => f.AdUnitId));
        Assert.All(formats, f => Assert.IsType<YandexRewardedAd>(f));
        Assert.Equal([YandexAdFormatFactory.YandexAdsJavaClass + ".enableDebugErrorIndicator(True)"], android.Calls);
        Assert.Equal(2, platform.Loaders.Count);
        factory.Dispose();
        Assert.All(platform.Loaders, l => Assert.True(l.Cancelled));
    }

    [Fact]
    public async Task On_a_device_without_the_ad_network_the_factory_starts_and_its_ads_never_get_ready()
    {
        var lines = new List<string>();
        var platform = new AbsentYandexAdsPlatform();
        var factory = new YandexAdFormatFactory(platform);
        var ad = new YandexRewardedAd(
            "u-1",
            new YandexRewardedAdLoader(platform),
            new TestGame.CollectingLog([], lines),
            new ManualSdkLoop()
        );

        // Not awaited: the failed attempt goes into its retry pause on a loop that is not advanced
        // here, so the await would hang.
        _ = ad.LoadAfterInitializeAsync(default);

        Assert.False(ad.IsReady);
        Assert.Contains("error: u-1 loading failed: " + AbsentYandexAdsPlatform.NotAvailable, lines);
        Assert.Equal(EnumAdShowStatus.Failed, (await ad.ShowAsync(null)).Status);
        factory.Dispose();
    }

    [Fact]
    public void The_desktop_has_no_ad_network_for_the_privacy_providers()
    {
        var conf = new ConfAdvertisingService
        {
            enabled = true,
            providers = [new ConfAdvertisingServiceProvider { type = EnumAdvertisingProvider.Yandex }],
        };
        Assert.False(AdsBindings.HasAdNetwork(conf));
    }
}
