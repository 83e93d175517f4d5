using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Geo;
using Orvane.Game.Tests.Server;
using Orvane.Rpc;

namespace Orvane.Game.Tests.Geo;

/// <summary>The country lookup of a game playing against the dev server, while the server goes down and comes back.</summary>
[Collection("dev server")]
public sealed class ServerGeoTests() : DevServerTests("tirra-geo-server-")
{
    // One lookup after the last one has rested its thirty seconds, run until it has its answer or its failure.
    private static void NextLookup(TestGame game, GeoInfoProvider geo)
    {
        game.Host.StepSeconds(GeoInfoProvider.PERFORM_TIMEOUT + 1);
        Assert.True(game.RunReal(() => geo.State == EnumGeoInfoProviderState.WaitTimeout, 30));
    }

    // The lookup goes on every thirty seconds while the server is down, as it should; the log says why it failed at
    // the first failed lookup and that it answers again at the first answer, not at every lookup between.
    [Fact]
    public async Task A_lookup_that_keeps_failing_is_logged_once_and_its_return_once()
    {
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var geo = game.Factory.Get<GeoInfoProvider>();
        NextLookup(game, geo);
        Assert.True(geo.IsTimeAvailable);

        var port = new Uri(Server.Address).Port;
        var stopped = Task.Run(() => Server.DisposeAsync().AsTask());
        Assert.True(game.RunReal(() => stopped.IsCompleted, 60));
        int Failures() => game.Errors.Count(e => e.Contains("GeoInfoProvider") && e.Contains("ErrorType="));
        for (var n = 0; n < 4; n++)
        {
            NextLookup(game, geo);
            Assert.False(geo.IsTimeAvailable);
            Assert.Equal(1, Failures());
        }

        var restarted = Task.Run(() => DevServerHost.StartAsync(Database, port, quiet: true, clock: TestClock.Device));
        Assert.True(game.RunReal(() => restarted.IsCompleted, 60));
        Server = await restarted;
        for (var n = 0; n < 2; n++)
        {
            NextLookup(game, geo);
            Assert.True(geo.IsTimeAvailable);
        }
        Assert.Equal(1, game.Lines.Count(e => e.Contains("The geo endpoint answers again")));
        Assert.Equal(1, Failures());
    }
}
