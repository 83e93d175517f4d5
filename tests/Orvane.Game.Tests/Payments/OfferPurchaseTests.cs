/*
 * Drives real purchases of the starter pack and of a paid chain step, then compares what the game,
 * its payment history and the server's store say about each. A test starts a game on one back end,
 * brings the offer to a state where it can be bought, notes the gem balance, taps the buy button
 * and answers the payment form with Pay or Cancel. The outcome arrives over the loopback
 * connection, so the tests wait with RunReal for a condition and only then assert exact amounts.
 * The server field is filled by xUnit's asynchronous setup before the test body runs, and the
 * helpers depend on it.
 */
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Activities;
using Orvane.Game.Activities.PaymentChain;
using Orvane.Game.Activities.StarterPack;
using Orvane.Game.Payments;
using Orvane.Game.Payments.TestForms;
using Orvane.Game.Tests.Activities.PaymentChain;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

/// <summary>The offers' purchases through each back end's test form, confirmed by the dev server on loopback.</summary>
[Collection("dev server")]
public sealed class OfferPurchaseTests : IAsyncLifetime
{
    private const string Gems = DevServerPurchases.Gems;
    private const int CompletePurchase = DevServerPurchases.CompletePurchase;
    /// <summary>
    /// Starts as null! because a constructor cannot await; xUnit awaits InitializeAsync before the
    /// test method, so Start and Server must not be used from a constructor or field initializer.
    /// </summary>
    private DevServerPurchases _purchases = null!;

    private DevServerHost Server => _purchases.Server;

    public async Task InitializeAsync() => _purchases = await DevServerPurchases.StartAsync();

    public async Task DisposeAsync() => await _purchases.DisposeAsync();

    private TestGame Start(string backend) => _purchases.Start(backend);

    private static bool Pay(TestGame game, string backend, string lastButton) =>
        DevServerPurchases.Pay(game, backend, lastButton);

    /// <summary>
    /// Reuses a starter pack activity that is already running and starts one only when none is
    /// found, so a test never holds two. Either way it returns the part only once the activity is
    /// ACTIVE.
    /// </summary>
    private static StarterPackActivityPart StartPack(TestGame game)
    {
        var manager = game.Factory.Get<IActivityManager>();
        if (manager.FindRunningActivityByType(EnumActivityType.STARTER_PACK) is null)
        {
            var proto = game.Factory.Get<IConfigs>().Get<ProtoActivity>("@liveops/starter_pack/event");
            var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
            // The activity runs from the game's own current time for 86400 seconds, one day, so it
            // cannot expire while a test runs.
            manager.DebugStartActivity(proto, now, now + 86400, false, 0, false);
        }
        game.Host.RunUntil(
            () =>
                manager.FindRunningActivityByType(EnumActivityType.STARTER_PACK) is { State: EnumActivityState.ACTIVE },
            300
        );
        return manager
            .FindRunningActivityByType(EnumActivityType.STARTER_PACK)!
            .FindImplementation<StarterPackActivityPart>()!;
    }

    private static void TapBuyOnPack(TestGame game, StarterPackActivityPart pack)
    {
        // Other windows are closed first so that the tap below lands on the pack's screen. The
        // window is then waited for and given 30 steps before its Buy node is tapped.
        game.CloseWindows();
        pack.OpenWindow();
        Assert.True(game.RunReal(() => game.Window<UIFromConfWindow<StarterPackScreen>>() is not null, 20));
        game.Host.Step(30);
        game.TapNode(game.Window<UIFromConfWindow<StarterPackScreen>>()!.Visuals!, "Sheet/Body/Buy");
    }

    [Theory]
    [InlineData("card")]
    [InlineData("store")]
    public void The_starter_pack_bought_through_a_back_end_is_paid_once_granted_once_and_ends_the_pack(string backend)
    {
        using var game = Start(backend);
        var pack = StartPack(game);
        Assert.Equal("tirra.starter.deckhand", pack.CurrentSku);
        var before = game.Amount(Gems);

        TapBuyOnPack(game, pack);
        Assert.True(Pay(game, backend, "Pay"));
        // The wait is evaluated before the message is built, so a timeout reports the errors the
        // game gathered during the wait as well.
        Assert.True(game.RunReal(() => game.Amount(Gems) > before, 60), string.Join("; ", game.Errors));
        Assert.True(game.RunReal(() => Server.RequestsOf(CompletePurchase) == 1));
        Assert.True(DevServerPurchases.Finished(game), string.Join("; ", game.Errors));
        // The further 120 steps give a second grant time to show itself. Without them the exact
        // balance below would only prove that the first grant had arrived.
        game.Host.Step(120);

        Assert.Equal(before + 60, game.Amount(Gems));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal("tirra.starter.deckhand", entry.sku);
        // The history entry's id is also the key of the payment in the server's store, which lets
        // the test check that both sides closed the same payment.
        Assert.Equal(PaymentDesk.Completed, Server.Store.FindPayment(entry.id)!.State);
        Assert.Null(game.Window<UIFromConfWindow<StarterPackScreen>>());
        Assert.NotEqual(EnumActivityState.ACTIVE, pack.Activity.State);
        // Leaving ACTIVE and reaching ARCHIVE are asserted separately, with ten steps between them
        // for the second change.
        game.Host.Step(10);
        Assert.Equal(EnumActivityState.ARCHIVE, pack.Activity.State);
    }

    [Theory]
    [InlineData("card")]
    [InlineData("store")]
    public void A_cancelled_starter_pack_payment_grants_nothing_tells_the_player_and_keeps_the_pack(string backend)
    {
        using var game = Start(backend);
        var pack = StartPack(game);
        var before = game.Amount(Gems);
        var failed = new List<BillingFailedEvent>();
        // Subscribed before the tap, so that a refusal cannot be published before anyone listens.
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);

        TapBuyOnPack(game, pack);
        Assert.True(Pay(game, backend, "Cancel"));
        Assert.True(game.RunReal(() => failed.Count > 0, 30), string.Join("; ", game.Errors));

        Assert.Equal(EnumBillingPaymentResult.Cancelled, failed[0].Request.Result);
        Assert.Equal(before, game.Amount(Gems));
        // A cancelled payment must not reach the completion call at all; an unchanged balance
        // alone would not show that.
        Assert.Equal(0, Server.RequestsOf(CompletePurchase));
        // The failure event can come before its window is open, so the window gets a wait of its
        // own.
        Assert.True(game.RunReal(() => game.Window<UIFromConfWindow<UIBillingFailed>>() is not null, 5));
        Assert.Equal(EnumActivityState.ACTIVE, pack.Activity.State);
        Assert.Equal("tirra.starter.deckhand", pack.CurrentSku);
    }

    [Theory]
    [InlineData("card")]
    [InlineData("store")]
    public void A_paid_chain_step_bought_through_a_back_end_is_granted_once_and_moves_the_chain_once(string backend)
    {
        using var game = Start(backend);
        var chain = PaymentChainTests.Start(game);
        // The first step is claimed without paying, which moves the chain from index 0 to 1, where
        // the paid step waits.
        Assert.True(chain.TryClaimReward());
        Assert.Equal(1, chain.CurrentMilestoneIndex);
        PaymentChainTests.OpenChain(game, chain);
        var before = game.Amount(Gems);

        // This 0 is not the milestone index: the chain stands at 1 here, and the purchase takes it
        // to 2.
        PaymentChainTests.TapStep(game, 0);
        Assert.True(Pay(game, backend, "Pay"));
        Assert.True(game.RunReal(() => game.Amount(Gems) > before, 60), string.Join("; ", game.Errors));
        Assert.True(game.RunReal(() => Server.RequestsOf(CompletePurchase) == 1));
        Assert.True(DevServerPurchases.Finished(game), string.Join("; ", game.Errors));
        game.Host.Step(120);

        Assert.Equal(before + 90, game.Amount(Gems));
        // Exactly 2 after the extra steps: a purchase handled twice would have moved the chain
        // further, just as a second grant would have exceeded the 90 gems.
        Assert.Equal(2, chain.CurrentMilestoneIndex);
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal("tirra.chain.crate", entry.sku);
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal(PaymentDesk.Completed, Server.Store.FindPayment(entry.id)!.State);
    }

    [Fact]
    public void A_refused_chain_payment_grants_nothing_tells_the_player_and_leaves_the_chain_where_it_was()
    {
        using var game = Start("card");
        var chain = PaymentChainTests.Start(game);
        Assert.True(chain.TryClaimReward());
        PaymentChainTests.OpenChain(game, chain);
        var before = game.Amount(Gems);
        var failed = new List<BillingFailedEvent>();
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);

        PaymentChainTests.TapStep(game, 0);
        Assert.True(Pay(game, "card", "Cancel"));
        Assert.True(game.RunReal(() => failed.Count > 0, 30), string.Join("; ", game.Errors));

        Assert.Equal(before, game.Amount(Gems));
        // Still 1, the index the free claim left, so the refused step can be bought again.
        Assert.Equal(1, chain.CurrentMilestoneIndex);
        Assert.True(game.RunReal(() => game.Window<UIFromConfWindow<UIBillingFailed>>() is not null, 5));
    }
}
