/*
 * Registers how the analytics services are made and runs their start-up step. Bind only stores
 * creators, which fetch their dependencies from the factory when they run, so the bindings need
 * not follow dependency order. StartAsync relies on those bindings: it refreshes the advertising
 * id, adds the data providers to the hub, initializes the hub and then starts attribution.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>The analytics share of the container: the hub with its reporters, the player's identity and the funnel.</summary>
public static class AnalyticsBindings
{
    public const string StockMapPath = "@item/stock_map";
    public const string VersionPath = "@version";
    public const string QuillonPath = "@quillon";

    public static void Bind(IFactory factory)
    {
        // The native utility is passed only on Android with a current bridge. Otherwise it is
        // null, and as NoAdvertisingIdRequest declines every request, a refresh records
        // UNSUPPORTED_PLATFORM.
        factory.BindCreator<IAdvertisingIdentifier>(() =>
            new AdvertisingIdentifier(
                new NoAdvertisingIdRequest(),
                Platform.IsAndroid() && AndroidBridge.Current is { } android
                    ? new AndroidAdvertisingIdNative(android)
                    : null
            )
        );
        factory.BindCreator<IInstallID>(() => new InstallUUID());
        // The save controller is passed as a lookup, so the profile can be made before
        // CustomSaveController is available.
        factory.BindCreator<IAnalyticsPlayerProfile>(() =>
            new AnalyticsPlayerProfile(
                factory.Get<IAdvertisingIdentifier>(),
                () => factory.Find<CustomSaveController>()?.Controller,
                factory.Get<IPlayerCommerceFigures>()
            )
        );
        factory.BindCreator<ResourcesTransactionCounter>(() => new ResourcesTransactionCounter());
        // Resolves through the concrete binding instead of making a second counter, so both types
        // lead to the same registration.
        factory.BindCreator<ITransactionCounter>(() => factory.Get<ResourcesTransactionCounter>());
        factory.BindCreator<ProgressFunnelController>(() => new ProgressFunnelController(factory));
        factory.BindCreator<Analytic>(() => AnalyticsCreator.Create(factory));
        factory.BindCreator<AnalyticsInitDataProvider>(() => CreateInitProvider(factory));
        // The hub is looked up on use, not when the tracker is made. A missing stock map gives an
        // energy id of 0 here, while CreateInitProvider throws for the same config.
        factory.BindCreator<EnergySpendTracker>(() =>
            new EnergySpendTracker(
                factory.Get<IConfigs>(),
                factory.Get<ITimeProvider>(),
                () => factory.Find<Analytic>(),
                factory.Get<IConfigs>().Find<ConfStockMap>(StockMapPath)?.energy ?? 0
            )
        );
        factory.BindCreator<Orvane.M2.IM2EnergyAnalytics>(() => factory.Get<EnergySpendTracker>());
        BindAttribution(factory);
        // A missing config throws when the reporter is first requested, not during Bind;
        // AnalyticsCreator requests it only if QuillonReporter.Enabled is true.
        factory.BindCreator<Pipeline.QuillonReporter>(() =>
            new Pipeline.QuillonReporter(
                Settings.QUILLON_TEST_MODE,
                factory.Get<IAnalyticsPlayerProfile>(),
                factory.Get<ITimeProvider>(),
                factory.Get<IConfigs>().Find<ConfQuillon>(QuillonPath)
                    ?? throw new InvalidOperationException("Invalid config: " + QuillonPath)
            )
        );
    }

    /// <summary>Links that open the game, the campaigns they name, and the event each new campaign sends.</summary>
    private static void BindAttribution(IFactory factory)
    {
        factory.BindCreator<Attribution.IDeeplinkSource>(() =>
        {
            var file = new Attribution.LocalDeeplinkFile(Platform.PersistentDataPath);
            // The link file is handed to the update manager as it is made; without an update
            // manager it is still returned, but not registered there.
            factory.Find<UpdateManager>()?.Add(file);
            return file;
        });
        factory.BindCreator<Attribution.DirectDeeplinkHandler>(() =>
            new Attribution.DirectDeeplinkHandler(factory.Get<Attribution.IDeeplinkSource>())
        );
        factory.BindCreator<Attribution.AttributionHandler>(() =>
            new Attribution.AttributionHandler(
                factory.Get<ITimeProvider>(),
                factory.Get<Attribution.DirectDeeplinkHandler>()
            )
        );
        factory.BindCreator<Attribution.IAttributionHandler>(() => factory.Get<Attribution.AttributionHandler>());
        factory.BindCreator<Attribution.AttributionStatSender>(() =>
            new Attribution.AttributionStatSender(
                factory.Get<Attribution.AttributionHandler>(),
                factory.Get<Analytic>(),
                factory.Get<IAnalyticsPlayerProfile>()
            )
        );
    }

    /// <summary>Start-up's analytics step: the advertising id is refreshed, the providers join and queued events go out.</summary>
    public static async Task StartAsync(IFactory factory)
    {
        // Awaited first so that the stored id and status are settled before Initialize fills the
        // queued events. A failed request ends in a status, not an exception, and so does not stop
        // start-up.
        await factory.Get<IAdvertisingIdentifier>().Refresh();
        var analytic = factory.Get<Analytic>();
        // Providers must join before Initialize, which fills each queued event once with the
        // providers present then; one added later would miss those events.
        analytic.AddDataProvider(factory.Get<AnalyticsInitDataProvider>());
        // The email provider joins only if its implementation also supplies analytics data.
        if (factory.Get<Email.IEmailProvider>() is IAnalyticsDataProvider emails)
            analytic.AddDataProvider(emails);
        analytic.Initialize();
        // The sender listens before the handler starts, so the links that opened the game are reported too.
        factory.Get<Attribution.AttributionStatSender>();
        factory.Get<Attribution.IAttributionHandler>().Startup();
    }

    private static AnalyticsInitDataProvider CreateInitProvider(IFactory factory)
    {
        var configs = factory.Get<IConfigs>();
        // The device id falls back to a new DeviceUUID when none is bound. The stock map is
        // required and throws if absent, whereas the version config may be null.
        return new AnalyticsInitDataProvider(
            factory.Get<Analytic>(),
            factory.Get<IAnalyticsPlayerProfile>(),
            factory.Get<IPlayerCommerceFigures>(),
            factory.Get<ITimeProvider>(),
            factory.Get<IInstallID>(),
            factory.GetIfBound<IDeviceID>() ?? new DeviceUUID(),
            factory.Get<IEconomics>(),
            configs.Find<ConfStockMap>(StockMapPath)
                ?? throw new InvalidOperationException("Invalid config: " + StockMapPath),
            configs.Find<ConfVersion>(VersionPath)
        );
    }
}
