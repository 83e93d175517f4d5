using Orvane.Core;

namespace Orvane.Game.Geo;

/// <summary>The geo lookup's share of the container, one provider under all its faces, and the trusted wall clock over it.</summary>
public static class GeoBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<GeoInfoProvider>(() => new GeoInfoProvider(GeoInfoProvider.EndpointsFromSettings()));
        factory.BindAlias<IGeoInfoProvider, GeoInfoProvider>();
        factory.BindAlias<IGeoInfoTimeProvider, GeoInfoProvider>();
        factory.BindAlias<IGeoInfoCountryProvider, GeoInfoProvider>();
        factory.BindAlias<IGeoInfoCountryRegionProvider, GeoInfoProvider>();
        factory.BindCreator<WallClock>(() =>
            new WallClock(factory.Get<IGeoInfoTimeProvider>(), factory.Get<IBootId>())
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
