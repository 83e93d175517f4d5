/*
 * Checks the registration step of a purchase alone, through a signed-in client and a running
 * server: what a valid request gets back and how one without purchase data fails.
 */
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.BillingService;

namespace Orvane.DevServer.Tests;

[Collection("dev server")]
public class PurchaseRegistrationTests
{
    [Fact]
    public async Task Each_purchase_gets_its_own_payment_on_the_billing_route_and_one_without_a_sku_is_refused()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("buyer"), f.Server.Gateway, "device-p");
        client.Hub.AddHttpAuthApi<BillingServiceApi>(5);
        await client.Hub.Startup();

        var ids = new List<ulong>();
        for (var i = 0; i < 2; i++)
        {
            var rpc = new CREATE_PURCHASE();
            rpc.req.purchase = new PurchaseData { sku = "gems_small", payment_source = EnumPaymentSource.Debug };
            Assert.False(await client.Hub.Call(rpc, default), rpc.GetError()?.ToString());
            // Allows the server's time to lie up to 60 seconds behind the test's, with no upper
            // limit.
            Assert.InRange(rpc.rsp.payment_created_at, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, long.MaxValue);
            ids.Add(rpc.rsp.payment_id);
        }
        // The same sku bought twice gives two payments, with ids above zero and rising.
        Assert.True(ids[1] > ids[0] && ids[0] > 0);

        // No purchase is set. Hub.Call returns true for a failed call, and the error is the
        // server's.
        var blank = new CREATE_PURCHASE();
        Assert.True(await client.Hub.Call(blank, default));
        Assert.IsType<RpcServerError>(blank.GetError());
    }
}
