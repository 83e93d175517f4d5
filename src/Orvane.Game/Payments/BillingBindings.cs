using Orvane.Core;
using Orvane.Game.Absent;
using Orvane.Game.Analytics;
using Orvane.Game.Geo;
using Orvane.Game.Payments.Card;
using Orvane.Game.Payments.Registration;
using Orvane.Game.Payments.Store;
using Orvane.Game.Pendings;
using Orvane.Game.Pendings.Handlers;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Server;
using Orvane.Game.Shell;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>Which back end takes the payments of this device.</summary>
public enum StoreBackend
{
    Local,
    AppStore,
    Card,

    /// <summary>No store takes payments in this run: the shop and every purchase say they are not available.</summary>
    None,
}

/// <summary>The billing share of the container: history, ledger, catalogue, the store back end and the pipeline.</summary>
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
        factory.BindCreator<Ledger>(new BillingLedgerCreator());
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
        var backend = ChooseStoreBackend(Platform.Get());
        if (backend == StoreBackend.Local && TestFormsWanted())
        {
            backend = ChooseTestBackend(
                Settings.PAYMENT_TEST_BACKEND,
                !string.IsNullOrEmpty(Settings.SERVER_DEVELOPER_TOKEN)
            );
            if (backend == StoreBackend.None)
                Log.Warn(
                    "The test store reports its purchases with the local server's developer token "
                        + "(SERVER_DEVELOPER_TOKEN); purchases are not available in this run"
                );
            else if (backend != StoreBackend.Local)
                BindTestForms(factory, backend);
        }
        BindStoreBackend(factory, backend);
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
            new OfferStoreTableBased(
                factory.Get<IBillingTableResolver>(),
                factory.Get<IConfigs>().Find<ConfBillingUI>(UiPath)
            )
        );
        factory.BindAlias<OffersStore, OfferStoreTableBased>();
        factory.BindCreator<Orvane.IAP.Billing>(new BillingCreator());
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

    /// <summary>
    /// The store the purchases of this device go through: the app store on its own phones, card payments on other
    /// phones, and on a desktop the local store, which takes no money.
    /// </summary>
    public static StoreBackend ChooseStoreBackend(PlatformInfo platform) =>
        platform.IsRuStore() ? StoreBackend.AppStore
        : platform.IsMobile() ? StoreBackend.Card
        : StoreBackend.Local;

    /// <summary>A desktop takes test payments only when asked and when a server is there to confirm them.</summary>
    public static bool TestFormsWanted() =>
        (Settings.PAYMENT_TEST_FORMS || DeveloperMode.Enabled) && Server.ServerBindings.ServerConfigured;

    /// <summary>
    /// The back end a desktop's test forms run: the card path unless the store path or the local store is named. The
    /// test store's purchases are confirmed by the server only when reported with its developer token: without the
    /// token no store is offered, rather than one whose every payment fails after the player paid.
    /// </summary>
    public static StoreBackend ChooseTestBackend(string name, bool hasDeveloperToken) =>
        name.ToLowerInvariant() switch
        {
            "store" => hasDeveloperToken ? StoreBackend.AppStore : StoreBackend.None,
            "local" => StoreBackend.Local,
            _ => StoreBackend.Card,
        };

    /// <summary>The test forms of the phone services, bound before the back end so that it takes them.</summary>
    public static void BindTestForms(IFactory factory, StoreBackend backend)
    {
        var server = new TestForms.TestPaymentServer(
            Server.ServerBindings.Gateways(Server.ServerBindings.GatewayConfigOf(factory)).FirstOrDefault() ?? "",
            Settings.SERVER_DEVELOPER_TOKEN
        );
        if (backend == StoreBackend.AppStore)
            factory.BindCreator<IRuStorePayClient>(() => new TestForms.TestStorePayClient(factory, server));
        else
            factory.BindCreator<BillingClient>(() => new TestForms.TestCardPaymentClient(factory, server));
    }

    /// <summary>The back end's services; those of the other back ends stay unbound.</summary>
    public static void BindStoreBackend(IFactory factory, StoreBackend backend)
    {
        switch (backend)
        {
            case StoreBackend.AppStore:
                BindUnlessBound<IRuStorePayClient>(factory, () => new AbsentRuStorePayClient());
                factory.BindCreator<IRuStoreServerApi>(() => new RuStoreServerApi(factory.Get<GameServerHub>()));
                factory.BindCreator<PaymentAPI>(new RuStoreBillingAPICreator());
                // Store payments are confirmed and completed by the game server, through its pending grants.
                factory.BindCreator<PaymentVerification>(() =>
                    new PaymentVerificationDebug { Result = EnumBillingPaymentResult.OK }
                );
                break;
            case StoreBackend.Card:
                BindUnlessBound<BillingClient>(factory, () =>
                    AndroidBridge.Current is { } android
                        ? new BillingClientAndroid(android)
                        : new AbsentCardPaymentClient()
                );
                factory.BindCreator<IYookassaServerApi>(() => new YookassaServerApi(factory.Get<GameServerHub>()));
                factory.BindCreator<YookassaPaymentRecoveryManager>(() =>
                    new YookassaPaymentRecoveryManager(factory.Get<ITimeProvider>(), factory.Get<IYookassaServerApi>())
                );
                factory.BindCreator<PaymentAPI>(new BillingAPICreator());
                factory.BindCreator<PaymentVerification>(new BillingVerificationCreator());
                break;
            case StoreBackend.None:
                // Nothing is sold; a payment the server confirmed in an earlier run is still delivered when it comes,
                // and one a developer's run paid on its test sheet and left unfinished is delivered too.
                factory.BindCreator<PaymentAPI>(() => new LocalPaymentAPI(developerMode: false, gameReady: GameReady));
                factory.BindCreator<PaymentVerification>(() =>
                    new PaymentVerificationDebug { Result = EnumBillingPaymentResult.OK }
                );
                break;
            default:
                // A developer's purchase is asked on the test sheet and confirmed by this store itself.
                factory.BindCreator<PaymentAPI>(() =>
                    new LocalPaymentAPI(
                        DeveloperMode.Enabled,
                        sku =>
                            TestForms.UITestPaymentSheet.AskAsync(
                                factory,
                                TestForms.TestPaymentQuestion.ForPurchase(
                                    factory,
                                    sku,
                                    onDevice: !Server.ServerBindings.ServerConfigured
                                )
                            ),
                        sku => DollarPrice(factory.Get<OfferStoreTableBased>().CurrentTable, sku),
                        GameReady
                    )
                );
                // Only a developer's local test payments ever reach the verification.
                factory.BindCreator<PaymentVerification>(() =>
                    new PaymentVerificationDebug { Result = EnumBillingPaymentResult.OK }
                );
                break;
        }
    }

    /// <summary>
    /// Ends once the running game is in the town or on the board, where a window may open over it and a grant is
    /// shown; a game that never gets there leaves it waiting.
    /// </summary>
    public static async Task GameReady()
    {
        if (Orvane.Engine.World.Current is not { } world)
            return;
        await world.Waits.Until(() =>
            world
                .PersistentScene.Roots.Select(r => r.GetComponent<Shell.PlayState>())
                .Any(s => s?.GameLoop?.IsReady() == true)
        );
    }

    /// <summary>The dollar price the table gives the pack, or none.</summary>
    public static double? DollarPrice(ConfBillingTable table, string sku)
    {
        foreach (var group in table.groups)
        foreach (var item in group.items)
            if (item.id == sku)
                return item.local_prices.Find(p => p.currency_code == LocalPaymentAPI.StoreCurrency)?.currency_price;
        return null;
    }

    private static void BindUnlessBound<T>(IFactory factory, Func<object?> creator)
    {
        if (!factory.HasCreator(typeof(T)))
            factory.BindCreator<T>(creator);
    }

    /// <summary>The string id of the billing mapping of the store this build is published to.</summary>
    public static string GetBillingMappingAlias() =>
        TargetStore == EnumPlatform.RUSTORE ? MappingRuStorePath : MappingDefaultPath;

    /// <summary>The billing table of the build's store mapping, used when no A/B test chooses another.</summary>
    public static ConfBillingTable GetBillingTable(IConfigs configs)
    {
        var path = GetBillingMappingAlias();
        var mapping = configs.Find<ConfBillingMapping>(path)
            ?? throw new InvalidOperationException("Invalid config: " + path);
        return configs.Find<ConfBillingTable>(mapping.fallback.table)
            ?? throw new InvalidOperationException("Invalid config: billing table " + mapping.fallback.table);
    }

    /// <summary>The store this build is published to, as the billing records name platforms.</summary>
    public static EnumPlatform TargetStore => Settings.PUBLISHING_TARGET_STORE.AsEnum();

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
}
