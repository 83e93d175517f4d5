using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.BillingService;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

[Collection("dev server")]
public class SecondDeviceTests
{
    private static async Task<PENDINGS_SYNC> Sync(ClientGame client)
    {
        var sync = new PENDINGS_SYNC();
        await client.Hub.Call(sync, default);
        return sync;
    }

    // A card payment of the client's player, confirmed paid on the server's page and not yet validated by the game.
    private static async Task<ulong> PaidCardPayment(ServerFixture f, ClientGame client)
    {
        var open = new CREATE_PURCHASE();
        open.req.purchase = new PurchaseData
        {
            sku = "tirra.gems.pouch",
            payment_source = EnumPaymentSource.YookassaIAP,
        };
        Assert.False(await client.Hub.Call(open, default), open.GetError()?.ToString());
        var create = new YOOKASSA_CREATE_PAYMENT();
        create.req.payment_id = open.rsp.payment_id;
        create.req.payment_token = "test_abc";
        create.req.email = "a@b.c";
        Assert.False(await client.Hub.Call(create, default), create.GetError()?.ToString());
        using var http = new HttpClient();
        Assert.True((await http.PostAsync(create.rsp.url + "&answer=pay", null)).IsSuccessStatusCode);
        return open.rsp.payment_id;
    }

    // A grant waits for its player until a device reports it taken: two devices playing one account at once would
    // each take it, so the account's latest login ends the session the other device had. The restore itself ends it
    // already: the device that restored the account's game starts over and logs in as the account only after it, and
    // a grant or a payment the first device took in between would be paid into a game whose state the restored one's
    // first save replaces.
    [Fact]
    public async Task An_account_restored_on_a_second_device_plays_there_alone_until_the_first_logs_in_again()
    {
        await using var f = await ServerFixture.StartAsync();
        GameServerHub.EmergencyRestoreInit();
        using var first = new ClientGame(f.ClientFolder("first"), f.Server.Gateway, "device-first");
        first.Play.Name = "harbour";
        await first.Hub.Startup();
        var account = first.Controller.PlayerId;
        Assert.Equal(
            GameServerHub.IdentityLink.Linked,
            await first.Hub.RegisterIdentity(EnumClientIdentifier.GPLAY, "ada")
        );
        Assert.Equal(account, f.Server.Store.IdentityOwner((int)EnumClientIdentifier.GPLAY, "ada"));
        var grant = await f.Server.Store.AddPendingAsync(account, EnumPendingPurpose.AddResource, "{}", 0);

        GameServerHub.EmergencyRestoreAllow(true);
        ulong paid;
        using (var second = new ClientGame(f.ClientFolder("second"), f.Server.Gateway, "device-second"))
        {
            second.Hub.AddHttpAuthApi<BillingServiceApi>(5);
            await second.Hub.Startup();
            Assert.NotEqual(account, second.Controller.PlayerId);
            // Paid at the bank's page while the game was away, so it waits on the server, not yet delivered.
            paid = await PaidCardPayment(f, second);
            Assert.Equal(
                GameServerHub.IdentityLink.Linked,
                await second.Hub.RegisterIdentity(EnumClientIdentifier.GPLAY, "ada")
            );
            Assert.Equal([false], second.Host.Restarts);
        }
        var errors = new List<EnumServerError>();
        first.Hub.OnServerError += errors.Add;
        var between = await Sync(first);
        Assert.Equal(RpcRefusal.BadAuth, Assert.IsType<RpcServerError>(between.GetError()).Error);
        Assert.Empty(between.rsp.pendings);

        // The game layer starts again over the restored save and logs in as the account.
        using var restored = new ClientGame(f.ClientFolder("second"), f.Server.Gateway, "device-second");
        Assert.Equal(("harbour", account), (restored.Play.Name, restored.Controller.PlayerId));
        await restored.Hub.Startup();
        var taken = (await Sync(restored)).rsp.pendings;
        Assert.Equal(grant, taken.Single(p => p.purpose == EnumPendingPurpose.AddResource).id);
        Assert.Contains(
            "\"internal_payment_id\":" + paid + ",",
            taken.Single(p => p.purpose == EnumPendingPurpose.RestorePayment).GetPayload()
        );

        var refused = await Sync(first);
        Assert.Equal(RpcRefusal.BadAuth, Assert.IsType<RpcServerError>(refused.GetError()).Error);
        Assert.Empty(refused.rsp.pendings);
        Assert.Equal([EnumServerError.BadAuth, EnumServerError.BadAuth], errors);

        // The first device started again takes the account back.
        using var firstAgain = new ClientGame(f.ClientFolder("first"), f.Server.Gateway, "device-first");
        await firstAgain.Hub.Startup();
        Assert.False((await Sync(firstAgain)).IsFailed());
        Assert.Equal(RpcRefusal.BadAuth, Assert.IsType<RpcServerError>((await Sync(restored)).GetError()).Error);
    }

    // The account's game written by a newer client is not restored here, and the account is not this game's.
    [Fact]
    public async Task An_account_whose_game_a_newer_client_wrote_stays_apart_from_this_game()
    {
        await using var f = await ServerFixture.StartAsync();
        using var first = new ClientGame(f.ClientFolder("first"), f.Server.Gateway, "device-first");
        await first.Hub.Startup();
        var account = first.Controller.PlayerId;
        Assert.Equal(
            GameServerHub.IdentityLink.Linked,
            await first.Hub.RegisterIdentity(EnumClientIdentifier.VK, "bo")
        );
        await f.Server.Store.SaveStateAsync(account, f.Server.Store.LoadState(account)!, 0, "15.9.0");

        using var other = new ClientGame(f.ClientFolder("other"), f.Server.Gateway, "device-other");
        await other.Hub.Startup();
        var conflicts = 0;
        other.Hub.OnIdentityConflict += _ => conflicts++;
        Assert.Equal(
            GameServerHub.IdentityLink.KeptApart,
            await other.Hub.RegisterIdentity(EnumClientIdentifier.VK, "bo")
        );
        Assert.Equal(1, conflicts);
        Assert.Empty(other.Host.Restarts);
        Assert.Equal(account, f.Server.Store.IdentityOwner((int)EnumClientIdentifier.VK, "bo"));
    }
}
