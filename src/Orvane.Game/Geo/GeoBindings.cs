using Orvane.Core;

namespace Orvane.Game.Geo;

/// <summary>The geo lookup's share of the container, one provider under all its faces, and the trusted wall clock over it.</summary>
public static class GeoBindings
{
    /// <summary>
    /// The device's own clock, which the wall clock trusts until a server or a cached offset tells it better; a
    /// harness that plays the game on a chosen date sets it before the game starts.
    /// </summary>
    public static TimeProvider DeviceClock { get; set; } = TimeProvider.System;

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<GeoInfoProvider>(() => new GeoInfoProvider(GeoInfoProvider.EndpointsFromSettings()));
        factory.BindAlias<IGeoInfoProvider, GeoInfoProvider>();
        factory.BindAlias<IGeoInfoTimeProvider, GeoInfoProvider>();
        factory.BindAlias<IGeoInfoCountryProvider, GeoInfoProvider>();
        factory.BindAlias<IGeoInfoCountryRegionProvider, GeoInfoProvider>();
        factory.BindCreator<WallClock>(() =>
            new WallClock(
                factory.Get<IGeoInfoTimeProvider>(),
                factory.Get<IBootId>(),
                UnbiasedTime.Instance,
                DeviceClock
            )
        );
    }

    /// <summary>Each frame: a new lookup whenever the last one has rested long enough; with no endpoint, none.</summary>
    public static void Tick(IFactory factory, CancellationToken cancellation)
    {
        if (factory.Find<GeoInfoProvider>() is not { HasEndpoints: true } geo)
            return;
        if (geo.State == EnumGeoInfoProviderState.Idle)
            _ = geo.Perform(cancellation);
    }
}
