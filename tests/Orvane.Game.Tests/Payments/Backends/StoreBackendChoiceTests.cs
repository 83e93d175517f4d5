/*
 * Checks which payment back end BillingBindings chooses and which services it then registers in a
 * factory. The choice is tested with tables that go from platform and store, or from a name and a
 * token flag, to a back end; the binding is tested by asking the factory what it can create. Other
 * tests start the desktop game through TestGame, or build boot id readers over prepared boot
 * counts. Settings and the log writer are static, so the tests that replace them restore them in a
 * finally block.
 */
using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Game.Payments.Card;
using Orvane.Game.Payments.Registration;
using Orvane.Game.Payments.Store;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class StoreBackendChoiceTests
{
    /// <summary>
    /// In these cases the device decides before the store: a desktop gets Local whatever its store
    /// id, and an iPhone gets Card even with the RuStore id. On Android the store matters, and
    /// RuStore leads to AppStore while the two others lead to Card.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, PlatformStoreID.RUSTORE, StoreBackend.AppStore)]
    [InlineData(RuntimePlatform.Android, PlatformStoreID.GPLAY, StoreBackend.Card)]
    [InlineData(RuntimePlatform.Android, PlatformStoreID.HUAWEI, StoreBackend.Card)]
    [InlineData(RuntimePlatform.IPhonePlayer, PlatformStoreID.RUSTORE, StoreBackend.Card)]
    [InlineData(RuntimePlatform.IPhonePlayer, PlatformStoreID.IOS, StoreBackend.Card)]
    [InlineData(RuntimePlatform.LinuxPlayer, PlatformStoreID.RUSTORE, StoreBackend.Local)]
    [InlineData(RuntimePlatform.WindowsPlayer, PlatformStoreID.GPLAY, StoreBackend.Local)]
    [InlineData(RuntimePlatform.OSXPlayer, PlatformStoreID.NONE, StoreBackend.Local)]
    public void The_back_end_follows_the_device_and_its_store(
        RuntimePlatform runtime,
        int store,
        StoreBackend backend
    ) => Assert.Equal(backend, BillingBindings.ChooseStoreBackend(new PlatformInfo(store, runtime)));

    /// <summary>
    /// An empty name means Card. Names are matched with their case, so "Store" gives None and does
    /// not fall back to another back end.
    /// </summary>
    [Theory]
    [InlineData("", true, StoreBackend.Card)]
    [InlineData("card", false, StoreBackend.Card)]
    [InlineData("store", true, StoreBackend.AppStore)]
    [InlineData("Store", false, StoreBackend.None)]
    [InlineData("local", false, StoreBackend.Local)]
    public void A_desktops_test_forms_take_the_back_end_named_and_the_store_only_with_the_servers_token(
        string name,
        bool token,
        StoreBackend backend
    ) => Assert.Equal(backend, BillingBindings.ChooseTestBackend(name, token));

    [Theory]
    [InlineData("RUSTORE", "@billing/mapping/rustore")]
    [InlineData("GPLAY", "@billing/mapping/default")]
    [InlineData("IOS", "@billing/mapping/default")]
    public void The_billing_mapping_follows_the_store_the_build_is_published_to(string store, string alias)
    {
        try
        {
            SettingsLoader.Load(new SettingsSources { Assignments = ["PUBLISHING_TARGET_STORE=" + store] });
            Assert.Equal(alias, BillingBindings.GetBillingMappingAlias());
        }
        finally
        {
            // Runs even when the assertion fails, so the assigned store does not leak into later
            // tests through the shared settings.
            SettingsLoader.RestoreDefaults();
        }
    }

    [Fact]
    public void Each_back_end_binds_its_own_services_and_leaves_the_others_unbound()
    {
        var bound = new Dictionary<StoreBackend, Type[]>();
        // Walks the enum itself, so a back end added later is bound here too and must at least
        // register PaymentAPI and PaymentVerification.
        foreach (var backend in Enum.GetValues<StoreBackend>())
        {
            var factory = new Factory();
            BillingBindings.BindStoreBackend(factory, backend);
            Type[] services =
            [
                typeof(IRuStoreServerApi),
                typeof(IRuStorePayClient),
                typeof(IYookassaServerApi),
                typeof(YookassaPaymentRecoveryManager),
                typeof(BillingClient),
            ];
            // Keeps the order of the list above, and the assertions below compare in order, so the
            // expected types must be written in that same order.
            bound[backend] = [.. services.Where(factory.HasCreator)];
            Assert.True(factory.HasCreator(typeof(PaymentAPI)));
            Assert.True(factory.HasCreator(typeof(PaymentVerification)));
        }

        Assert.Equal([typeof(IRuStoreServerApi), typeof(IRuStorePayClient)], bound[StoreBackend.AppStore]);
        Assert.Equal(
            [typeof(IYookassaServerApi), typeof(YookassaPaymentRecoveryManager), typeof(BillingClient)],
            bound[StoreBackend.Card]
        );
        Assert.Empty(bound[StoreBackend.Local]);
        Assert.Empty(bound[StoreBackend.None]);
    }

    [Fact]
    public void All_but_the_card_path_pass_every_payment_in_verification()
    {
        // Card is the one back end left out, as its verification is not this fixed OK. IsType
        // demands the exact class and returns the object cast to it, which makes Result readable.
        foreach (var backend in new[] { StoreBackend.AppStore, StoreBackend.Local, StoreBackend.None })
        {
            var factory = new Factory();
            BillingBindings.BindStoreBackend(factory, backend);
            var verification = Assert.IsType<PaymentVerificationDebug>(factory.Get(typeof(PaymentVerification)));
            Assert.Equal(EnumBillingPaymentResult.OK, verification.Result);
        }
    }

    [Fact]
    public void The_desktop_game_takes_payments_through_the_local_store_and_keeps_its_own_boot_id()
    {
        using var game = TestGame.New();

        Assert.IsType<LocalPaymentAPI>(game.Factory.Get<PaymentAPI>());
        Assert.False(game.Factory.HasCreator(typeof(IYookassaServerApi)));
        Assert.False(game.Factory.HasCreator(typeof(IRuStoreServerApi)));
        Assert.IsType<DesktopBootId>(game.Factory.Get<IBootId>());
    }

    [Fact]
    public void Without_a_server_the_ledger_answers_at_once_and_a_new_layer_brings_its_own_billing_log()
    {
        using var game = TestGame.New();
        // Kept from before the restart, because the static logger is replaced when a new layer
        // starts.
        var first = Orvane.IAP.Billing.Logger;

        Assert.IsType<LedgerPayloadDebug>(game.Factory.Get<Ledger>().Payload);
        Assert.Null(game.Factory.Find(typeof(BillingPayloadServerSide)));
        Assert.Same(game.Factory.Get<Orvane.IAP.ILogger>(), first);

        game.RestartLayer();

        // Comparing with the factory alone would also pass if both still held the old logger, so
        // the change itself is checked first.
        Assert.NotSame(first, Orvane.IAP.Billing.Logger);
        Assert.Same(game.Factory.Get<Orvane.IAP.ILogger>(), Orvane.IAP.Billing.Logger);
        Assert.Same(game.Factory.Get<IProcessingLog>(), Orvane.IAP.Billing.ProcessingLog);
    }

    /// <summary>
    /// The platform picks the class, and a count that cannot be read becomes 0 instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, typeof(BootIdAndroid), 0)]
    [InlineData(RuntimePlatform.IPhonePlayer, typeof(BootIdIOS), 0)]
    public void A_phone_without_a_reachable_boot_count_reads_boot_id_zero(
        RuntimePlatform runtime,
        Type type,
        long bootId
    )
    {
        var id = BootIds.ForPlatform(new PlatformInfo(PlatformStoreID.GPLAY, runtime), () =>
            new Absent.AbsentBootCount()
        );

        Assert.IsType(type, id);
        Assert.Equal(bootId, id.BootId);
    }

    [Fact]
    public void An_android_boot_id_is_asked_anew_on_every_read()
    {
        var count = new Counter();
        var id = new BootIdAndroid(count);

        // Tuple elements are evaluated from left to right and the counter grows with each call, so
        // a cached id would give (1, 1).
        Assert.Equal((1L, 2L), (id.BootId, id.BootId));
    }

    [Fact]
    public void An_android_host_reads_the_boot_count_from_the_games_own_utility_and_a_failed_read_is_logged()
    {
        var android = new Publisher.RecordingAndroid();
        android.Answers["GetBootCount"] = _ => 42L;

        Assert.Equal(42, new BootIdAndroid(new Orvane.Game.Shell.AndroidBootCount(android)).BootId);
        // The recorded text holds class and method, so renaming either on the Android side must be
        // matched here.
        Assert.Equal(["com.zembrook.utils.BootCountUtil.GetBootCount()"], android.Calls);

        var previous = Log.LogWriter;
        // Catches the logged errors in a list, so the failed read can be seen although BootId only
        // returns 0.
        Log.LogWriter = Scripting.ScriptFreeFunctionTests.Errors.Make(out var errors);
        try
        {
            Assert.Equal(0, new BootIdAndroid(new Absent.AbsentBootCount()).BootId);
        }
        finally
        {
            Log.LogWriter = previous;
        }
        // Compares the beginning alone, since the text of the underlying failure follows it.
        Assert.Contains(errors, e => e.StartsWith("Failed to get boot count from Android helper: "));
    }

    private sealed class Counter : IBootCountSource
    {
        private long _boots;

        public long GetBootCount() => ++_boots;
    }
}
