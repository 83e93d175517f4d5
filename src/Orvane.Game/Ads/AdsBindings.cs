using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Ads.TestForms;
using Orvane.Game.Ads.Yandex;
using Orvane.Game.Agreement;
using Orvane.Game.Counters;
using Orvane.Game.PlayerSegments;
using Orvane.Game.Shell;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Ads;

/// <summary>The advertising share of the container: the segment picker, the daily limits and the ad service.</summary>
public static class AdsBindings
{
    public const string ServicePath = "@advertising/service";
    public const string TestServicePath = "@advertising/service_test";

    public static void Bind(IFactory factory)
    {
        // A run with the ad network's test form takes the service record written for it.
        var servicePath = TestFormWanted() ? TestServicePath : ServicePath;
        factory.BindCreator<ConfAdvertisingService>(() =>
            factory.Get<IConfigs>().Find<ConfAdvertisingService>(servicePath)
            ?? throw new InvalidOperationException("Invalid config: " + servicePath)
        );
        factory.BindCreator<IAdSegmentPicker>(() =>
            new PlayerSegmentAdPicker(factory.Get<IPlayerSegmentFilter>(), factory.Get<PaymentsHistory>())
        );
        factory.BindCreator<AdSegmentResolver>(() =>
            new AdSegmentResolver(
                factory.Get<ConfAdvertisingService>(),
                factory.Get<IConfigs>(),
                factory.Get<Limits>(),
                factory.Get<ITimeProvider>(),
                factory.Get<IAdSegmentPicker>()
            )
        );
        factory.BindAlias<IAdLimitService, AdSegmentResolver>();
        factory.BindCreator<IAdService>(() =>
            AdvertisingServiceBuilder.Create(
                factory.Get<ConfAdvertisingService>(),
                factory.Get<IConfigs>(),
                DeveloperMode.Enabled,
                TestFormWanted() ? TestPlatform(factory) : null
            )
        );
        // Privacy switches go only to an ad network that runs here: on a phone, with a Yandex provider configured, or
        // its test form.
        factory.BindCreator<TestAdConsent>(() => new TestAdConsent(factory));
        factory.BindCreator<IGdprConsent?>(() =>
            HasAdNetwork(factory.Get<ConfAdvertisingService>()) ? new YandexGdprConsentProvider() : null
        );
        factory.BindCreator<ICoppaService?>(() =>
            HasAdNetwork(factory.Get<ConfAdvertisingService>()) ? new YandexCoppaProvider() : null
        );
    }

    /// <summary>A desktop developer run, or one that asks for it, shows the ad network's test form.</summary>
    public static bool TestFormWanted() => !Platform.IsAndroid() && (Settings.DEVELOPER || Settings.ADS_TEST_FORM);

    // The test form stands where the phone's network would, for the process-wide switches too.
    private static Orvane.Game.Ads.TestForms.TestYandexAdsPlatform TestPlatform(IFactory factory)
    {
        var platform = new Orvane.Game.Ads.TestForms.TestYandexAdsPlatform(factory);
        Orvane.Game.Ads.Yandex.YandexAds.Platform = platform;
        return platform;
    }

    /// <summary>Whether the ad network's privacy providers exist: a Yandex provider enabled on a phone or in its test form.</summary>
    public static bool HasAdNetwork(ConfAdvertisingService conf) =>
        (Platform.IsAndroid() || TestFormWanted())
        && conf.enabled
        && conf.providers.Any(p => p.type == EnumAdvertisingProvider.Yandex);

    /// <summary>The start-up step: the ad service starts its providers in the background.</summary>
    public static void Start(IFactory factory)
    {
        factory.Get<IAdService>().InitializeAsync(CancellationToken.None).Forget();
        if (!HasAdNetwork(factory.Get<ConfAdvertisingService>()))
            return;
        var consent = factory.Get<IGdprConsent>();
        factory.Get<ICoppaService>();
        // The test form asks the player before its first ad and keeps the answer; a start passes on the kept one.
        if (TestFormWanted())
        {
            factory.Get<TestAdConsent>().ApplyKept();
            return;
        }
        // The agreement is settled before the ads start, so a consent already given is passed on here.
        if (factory.Find<AgreementManager>()?.Accepted == true)
            consent.ApplyConsent(true);
    }
}
