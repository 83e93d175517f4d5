using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Pendings;
using Orvane.Game.Server;
using Orvane.Game.Shell;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>The billing share of the container: history, ledger, catalogue, the local store and the pipeline.</summary>
public static class BillingBindings
{
    public const string MappingDefaultPath = "@billing/mapping/default";
    public const string MappingRuStorePath = "@billing/mapping/rustore";
    public const string UiPath = "@billing/ui";
    public const string AbTestsPath = "@billing/ab_tests";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<PaymentsHistory>(() => new PaymentsHistory(factory.Get<ITimeProvider>()));
        factory.BindCreator<UserRFM>(() =>
            new UserRFMHistoryBased(factory.Get<PaymentsHistory>(), factory.Get<GameTime>())
        );
        factory.BindCreator<Ledger>(() => MakeLedger(factory));
        factory.BindCreator<BillingPayloadServerSide>(() => MakeServerRegistration(factory));
        factory.BindCreator<Orvane.IAP.ILogger>(() => new TaggedBillingLogger());
        factory.BindCreator<EventOfferPurchaseController>(() =>
            new EventOfferPurchaseController(factory.Get<Analytic>())
        );
        factory.BindCreator<IProcessingLog>(() =>
            new BillingProcessingLog(
                factory.Get<Analytic>(),
                factory.Get<ITimeProvider>(),
                factory.Get<OffersStore>(),
                factory.Get<EventOfferPurchaseController>()
            )
        );
        factory.BindCreator<BillingGameCallbacks>(() => new BillingGameCallbacks(factory));
        factory.BindCreator<PaymentAPI>(() => new LocalPaymentAPI(DeveloperMode.Enabled));
        factory.BindCreator<PaymentVerification>(() =>
            new PaymentVerificationDebug { Result = EnumBillingPaymentResult.OK }
        );
        factory.BindCreator<ABTestingBillingTableResolver>(() =>
            new ABTestingBillingTableResolver(
                factory.Get<IConfigs>(),
                factory.Get<AbTests.ABTesting>(),
                GetBillingTable(factory.Get<IConfigs>())
            )
        );
        factory.BindCreator<IBillingTableResolver>(() =>
            new SimpleBillingTableResolver(GetBillingTable(factory.Get<IConfigs>()))
        );
        factory.BindCreator<OfferStoreTableBased>(() =>
            new OfferStoreTableBased(factory.Get<IBillingTableResolver>(), Require<ConfBillingUI>(factory, UiPath))
        );
        factory.BindAlias<OffersStore, OfferStoreTableBased>();
        factory.BindCreator<Orvane.IAP.Billing>(() => MakeBilling(factory));
        factory.BindCreator<UserCurrency>(() => new GameUserCurrency(factory));
        factory.BindCreator<IPlayerCommerceFigures>(() =>
            new BillingCommerceFigures(
                factory.Get<PaymentsHistory>(),
                factory.Get<OfferStoreTableBased>(),
                factory.Get<UserCurrency>(),
                factory.Get<ITimeProvider>(),
                factory.Get<IGeoInfoCountryProvider>(),
                factory.Get<IGeoInfoCountryRegionProvider>()
            )
        );
        factory.BindCreator<IPendingPurchases>(() => new BillingPendingPurchases(factory));
    }

    /// <summary>The billing table of the build's store mapping, used when no A/B test chooses another.</summary>
    public static ConfBillingTable GetBillingTable(IConfigs configs)
    {
        var path = TargetStore == EnumPlatform.RUSTORE ? MappingRuStorePath : MappingDefaultPath;
        var mapping = configs.Find<ConfBillingMapping>(path)
            ?? throw new InvalidOperationException("Invalid config: " + path);
        return configs.Find<ConfBillingTable>(mapping.fallback.table)
            ?? throw new InvalidOperationException("Invalid config: billing table " + mapping.fallback.table);
    }

    /// <summary>The store this build is published to, as the billing records name platforms.</summary>
    public static EnumPlatform TargetStore => Settings.PUBLISHING_TARGET_STORE.AsEnum();

    private static Orvane.IAP.Billing MakeBilling(IFactory factory)
    {
        // The paid crystals of this game's stock map are the hard currency that offers report.
        if (factory.Get<IConfigs>().Find<ConfStockMap>(AnalyticsBindings.StockMapPath) is { crystal_paid: > 0 } stocks)
            Offer.HARD_CURRENCY_ID = stocks.crystal_paid;
        Orvane.IAP.Billing.Logger = factory.Get<Orvane.IAP.ILogger>();
        Orvane.IAP.Billing.ProcessingLog = factory.Get<IProcessingLog>();
        var callbacks = factory.Get<BillingGameCallbacks>();
        var billing = new Orvane.IAP.Billing
        {
            OnInitComplete = callbacks.OnBillingInitialized,
            OnPurchaseComplete = callbacks.OnBillingPurchase,
            OnPurchaseInit = callbacks.OnBillingPurchaseInit,
            OnPurchaseConsumed = callbacks.OnBillingPurchaseConsumed,
            Ledger = factory.Get<Ledger>(),
            API = factory.Get<PaymentAPI>(),
            Verification = factory.Get<PaymentVerification>(),
            Offers = factory.Get<OffersStore>(),
        };
        return billing;
    }

    /// <summary>With a game server every purchase is registered there first, and its payment id names its entry.</summary>
    private static Ledger MakeLedger(IFactory factory)
    {
        var ledger = new Ledger { History = factory.Get<PaymentsHistory>() };
        if (!ServerBindings.ServerConfigured)
            return ledger;
        var registration = factory.Get<BillingPayloadServerSide>();
        ledger.Payload = registration;
        ledger.History.SetIDProvider(registration);
        return ledger;
    }

    private static BillingPayloadServerSide MakeServerRegistration(IFactory factory)
    {
        var configs = factory.Get<IConfigs>();
        var summary = new PurchaseSummary(
            factory.Get<IAnalyticsPlayerProfile>(),
            factory.GetIfBound<IDeviceID>() ?? new DeviceUUID(),
            factory.Get<IInstallID>(),
            () => factory.Find<WallClock>()?.CurrentMode ?? EnumWallClockMode.Unknown,
            factory.GetIfBound<IAndroidId>()?.AndroidId ?? "",
            configs.Find<ConfVersion>(AnalyticsBindings.VersionPath)?.version ?? ""
        );
        var server = new HubPurchaseServer(() => factory.Find<GameServerHub>(), factory.Get<GameServerHost>());
        return new BillingPayloadServerSide(factory.Get<Orvane.IAP.ILogger>(), server, summary);
    }

    private static T Require<T>(IFactory factory, string path)
        where T : class =>
        factory.Get<IConfigs>().Find<T>(path) ?? throw new InvalidOperationException("Invalid config: " + path);
}
