using Orvane.Core;
using Orvane.DevServer;
using Orvane.IAP;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

[Collection("dev server")]
public sealed class ServerRegisteredPurchaseTests : IAsyncLifetime
{
    private const int CreatePurchase = 120;
    private readonly string _root = Directory.CreateTempSubdirectory("tirra-purchase-server-").FullName;
    private DevServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await DevServerHost.StartAsync(
            Path.Combine(_root, "server.db"),
            0,
            quiet: true,
            clock: TestClock.Device
        );
        SettingsLoader.Load(
            new SettingsSources
            {
                // The developer's local store, not a test form, takes this purchase.
                Assignments = ["SERVER_USE=true", "SERVER_GATEWAY=" + _server.Gateway, "PAYMENT_TEST_BACKEND=local"],
            }
        );
    }

    public async Task DisposeAsync()
    {
        SettingsLoader.RestoreDefaults();
        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void With_a_server_a_purchase_is_registered_first_and_its_entry_carries_the_servers_payment_id()
    {
        using var game = TestGame.NewDeveloper();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var billing = game.Factory.Get<Billing>();
        var gems = game.Amount("@item/stocks/gem");

        billing.Purchase("tirra.gems.pouch");
        Assert.True(game.RunReal(() => game.Amount("@item/stocks/gem") > gems), string.Join("; ", game.Errors));

        Assert.Equal(1, _server.RequestsOf(CreatePurchase));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.True(entry.id > 0);
        Assert.StartsWith("{\"payment_id\":" + entry.id + ",", entry.payload);
    }
}
