using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Accounts;
using Orvane.Game.Pendings;
using Orvane.Game.Saves;
using Orvane.Game.Tests.Payments;
using Orvane.Game.Windows;

namespace Orvane.Game.Tests.Accounts;

/// <summary>A device whose session the server ended because the account logged in on another device.</summary>
[Collection("dev server")]
public sealed class SignedInElsewhereTests : IAsyncLifetime
{
    private const int Login = 3;
    private DevServerPurchases _purchases = null!;

    private DevServerHost Server => _purchases.Server;

    public async Task InitializeAsync() => _purchases = await DevServerPurchases.StartAsync();

    public async Task DisposeAsync() => await _purchases.DisposeAsync();

    private static UIBadAuth? Told(TestGame game) =>
        game.Live<UIBadAuth>().FirstOrDefault(w => w.Node.ActiveInHierarchy);

    private static int Requests(DevServerHost server) => Enumerable.Range(0, 400).Sum(server.RequestsOf);

    // The other device takes the account over by logging in as its player, or by restoring its game there, which
    // ends the account's sessions in the same write.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_device_signed_in_elsewhere_is_told_so_and_stops_talking_to_the_server(bool restoredThere)
    {
        using var game = _purchases.Start("card");
        var player = game.Factory.Get<CustomSaveController>().Controller.PlayerId;
        var logins = Server.RequestsOf(Login);

        if (restoredThere)
            Assert.Equal(0, SqliteWriter.Wait(() => Server.Store.HandOverAsync(player + 1000, player)));
        else
            SqliteWriter.Wait(() => Server.Store.OpenSessionAsync(player));
        game.Factory.Get<IPendingsService>().ForceSync();
        Assert.True(game.RunReal(() => Told(game) is not null, 30), string.Join("; ", game.Errors));
        game.Host.Step(30);
        var told = Told(game)!;
        Assert.Equal("Signed in elsewhere", told.TitleText.Value);

        // It does not log in again behind the player's back, so the other device keeps the account: a call the server
        // refused is not tried again, the calls in flight end, nothing more is sent, and the window stays until the
        // player leaves.
        game.RunReal(() => false, 3);
        var sent = Requests(Server);
        game.Factory.Get<CustomSaveController>().SaveFull();
        game.Factory.Get<IPendingsService>().ForceSync();
        game.RunReal(() => false, 3);
        Assert.Equal(logins, Server.RequestsOf(Login));
        Assert.Equal(sent, Requests(Server));
        Assert.Same(told, Told(game));
    }
}
