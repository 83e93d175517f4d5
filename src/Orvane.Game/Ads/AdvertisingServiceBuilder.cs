/*
 * Assembles an AdManager from configuration. Create decides whether providers are wanted at all,
 * WithService turns each usable Yandex entry into a provider record paired with a format factory,
 * and Build turns each pair into an AdProvider through CreateProvider. The pairs wait in a list
 * until Build, so providers have to be added before it is called.
 */
using Orvane.Core;
using Orvane.Game.Ads.Yandex;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Ads;

/// <summary>Builds the ad service from "@advertising/service": one provider per configured ad provider.</summary>
public sealed class AdvertisingServiceBuilder(bool developerMode, IYandexAdsPlatform? testPlatform = null)
{
    private readonly List<(ConfAdvertisingProvider config, IAdFormatFactory factory)> _providers = [];

    /// <summary>The container's ad service: providers only when the service is enabled with a live segment.</summary>
    public static IAdService Create(
        ConfAdvertisingService conf,
        IConfigs configs,
        bool developerMode,
        IYandexAdsPlatform? testPlatform = null
    )
    {
        var builder = new AdvertisingServiceBuilder(developerMode, testPlatform);
        // A disabled service, or one whose segments are all disabled, still yields a manager, just
        // with no providers registered.
        if (conf.enabled && conf.segments.Any(s => !s.disabled))
            builder.WithService(conf, configs);
        return builder.Build();
    }

    public AdvertisingServiceBuilder WithService(ConfAdvertisingService? serviceConfig, IConfigs configs)
    {
        if (serviceConfig is null)
            return this;
        foreach (var entry in serviceConfig.providers)
        {
            if (entry.type != EnumAdvertisingProvider.Yandex)
                continue;
            // An entry whose provider record is not found is passed over, and the remaining
            // entries are still used.
            if (configs.Find<ConfAdvertisingProvider>(entry.config) is not { } provider)
                continue;
            // Each provider gets a factory of its own, because CreateProvider hands the factory to
            // that provider as an owned disposable.
            WithProvider(provider, NewFactory());
        }
        return this;
    }

    // A phone build shows the ad network's videos. The desktop has none: a developer run takes the network's test form
    // (or, without one, local test ads), players none.
    private IAdFormatFactory NewFactory() =>
        Platform.IsAndroid() ? new YandexAdFormatFactory()
        : testPlatform is not null ? new YandexAdFormatFactory(testPlatform)
        : developerMode ? new MockAdFormatFactory()
        : new LocalAdFormatFactory();

    /// <summary>
    /// A null config or factory adds nothing, and the chain goes on.
    /// </summary>
    public AdvertisingServiceBuilder WithProvider(ConfAdvertisingProvider? config, IAdFormatFactory? factory)
    {
        if (config is not null && factory is not null)
            _providers.Add((config, factory));
        return this;
    }

    public IAdService Build()
    {
        var logger = new TaggedLogger("AdvertisingService", true);
        var manager = new AdManager(null, logger);
        foreach (var (config, factory) in _providers)
            manager.Register<AdProvider>(CreateProvider(config, factory, logger));
        return manager;
    }

    public static AdProvider CreateProvider(
        ConfAdvertisingProvider config,
        IAdFormatFactory factory,
        ILogWriter? logger
    )
    {
        var provider = new AdProvider(logger);
        provider.AddOwnedDisposable(factory as IDisposable);
        foreach (var format in factory.CreateFormats(config, logger))
            provider.RegisterFormat(format);
        foreach (var format in config.formats)
        foreach (var unit in format.ad_units)
        {
            if (string.IsNullOrEmpty(unit.id))
            {
                logger?.Error(string.Format("Ad unit with empty id in format '{0}', skipping.", format.format));
                continue;
            }
            // Routing and fallback are independent: a unit with a placement and the fallback flag
            // gets both, and one with placement None can still serve as a fallback.
            if (unit.placement_id != EnumAdvertisingPlacementId.None)
                provider.RegisterRoute(unit.placement_id.ToString(), unit.id);
            if (unit.is_fallback)
                provider.RegisterFallback(unit.id);
        }
        return provider;
    }
}
