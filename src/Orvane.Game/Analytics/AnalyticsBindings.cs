using Orvane.Core;
using Orvane.Game.Economy;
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

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<IAdvertisingIdentifier>(() => new AdvertisingIdentifier());
        factory.BindCreator<IInstallID>(() => new InstallUUID());
        factory.BindCreator<IAnalyticsPlayerProfile>(() =>
            new AnalyticsPlayerProfile(
                factory.Get<IAdvertisingIdentifier>(),
                () => factory.Find<CustomSaveController>()?.Controller,
                factory.Get<IPlayerCommerceFigures>()
            )
        );
        factory.BindCreator<ResourcesTransactionCounter>(() => new ResourcesTransactionCounter());
        factory.BindCreator<ITransactionCounter>(() => factory.Get<ResourcesTransactionCounter>());
        factory.BindCreator<ProgressFunnelController>(() => new ProgressFunnelController(factory));
        factory.BindCreator<Analytic>(() => AnalyticsCreator.Create(factory));
        factory.BindCreator<AnalyticsInitDataProvider>(() => CreateInitProvider(factory));
    }

    /// <summary>Start-up's analytics step: the advertising id is refreshed, the providers join and queued events go out.</summary>
    public static async Task StartAsync(IFactory factory)
    {
        await factory.Get<IAdvertisingIdentifier>().Refresh();
        var analytic = factory.Get<Analytic>();
        analytic.AddDataProvider(factory.Get<AnalyticsInitDataProvider>());
        if (factory.Get<Email.IEmailProvider>() is IAnalyticsDataProvider emails)
            analytic.AddDataProvider(emails);
        analytic.Initialize();
    }

    private static AnalyticsInitDataProvider CreateInitProvider(IFactory factory)
    {
        var configs = factory.Get<IConfigs>();
        return new AnalyticsInitDataProvider(
            factory.Get<Analytic>(),
            factory.Get<IAnalyticsPlayerProfile>(),
            factory.Get<IPlayerCommerceFigures>(),
            factory.Get<ITimeProvider>(),
            factory.Get<IInstallID>(),
            factory.GetIfBound<IDeviceID>() ?? new DeviceUUID(),
            factory.Get<IEconomics>(),
            configs.Find<ConfStockMap>(StockMapPath)
                ?? throw new InvalidOperationException("Invalid config " + StockMapPath),
            configs.Find<ConfVersion>(VersionPath)
        );
    }
}
