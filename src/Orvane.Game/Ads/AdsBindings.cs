using Orvane.Core;
using Orvane.Engine;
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

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfAdvertisingService>(() =>
            factory.Get<IConfigs>().Find<ConfAdvertisingService>(ServicePath)
            ?? throw new InvalidOperationException("Invalid config: " + ServicePath)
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
                DeveloperMode.Enabled
            )
        );
    }

    /// <summary>The start-up step: the ad service starts its providers in the background.</summary>
    public static void Start(IFactory factory) =>
        factory.Get<IAdService>().InitializeAsync(CancellationToken.None).Forget();
}
