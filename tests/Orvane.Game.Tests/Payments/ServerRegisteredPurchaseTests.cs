/*
 * Runs one purchase against the dev server with the local payment backend, and checks that the
 * server is asked once to create it and that its payment id ends up in the history entry.
 */
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Tests.Server;
using Orvane.IAP;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

[Collection("dev server")]
public sealed class ServerRegisteredPurchaseTests() : DevServerTests("tirra-purchase-server-")
{
    private const int CreatePurchase = 120;

    // The developer's local store, not a test form, takes this purchase.
    protected override IEnumerable<string> GameSettings => [.. base.GameSettings, "PAYMENT_TEST_BACKEND=local"];

    [Fact]
    public void With_a_server_a_purchase_is_registered_first_and_its_entry_carries_the_servers_payment_id()
    {
        using var game = TestGame.NewDeveloper();
        // Startup with the server has to finish first, so that the purchase can be registered
        // there.
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var billing = game.Factory.Get<Billing>();
        var gems = game.Amount("@item/stocks/gem");

        billing.Purchase("tirra.gems.pouch");
        Assert.True(game.AnswerTestStore());
        Assert.True(game.RunReal(() => game.Amount("@item/stocks/gem") > gems), string.Join("; ", game.Errors));

        Assert.Equal(1, Server.RequestsOf(CreatePurchase));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.True(entry.id > 0);
        // Ties the payload to the entry's id; the trailing comma stops id 7 from matching a
        // payload with 71.
        Assert.StartsWith("{\"payment_id\":" + entry.id + ",", entry.payload);
    }
}
