using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Pendings;
using Orvane.Game.Tests.Server;
using Orvane.Rpc;

namespace Orvane.Game.Tests.Pendings;

/// <summary>The pendings poll of a game playing against the dev server, while the server goes down and comes back.</summary>
[Collection("dev server")]
public sealed class ServerDownPollTests() : DevServerTests("tirra-pendings-down-")
{
    // The poll goes on once a minute while the server is down; its failure is logged at the first failed pass only,
    // and the first answer after the outage says so once.
    [Fact]
    public async Task A_poll_that_keeps_failing_is_logged_once_and_its_return_once()
    {
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var port = new Uri(Server.Address).Port;
        var stopped = Task.Run(() => Server.DisposeAsync().AsTask());
        Assert.True(game.RunReal(() => stopped.IsCompleted, 60));
        int Told(string text) => game.Lines.Count(e => e.Contains("[Pendings]") && e.Contains(text));
        int Failures() => game.Errors.Count(e => e.Contains("[Pendings]"));
        var pendings = game.Factory.Get<IPendingsService>();
        for (var n = 0; n < 4; n++)
        {
            var pass = pendings.ForceSync();
            Assert.True(game.RunReal(() => pass.IsCompleted, 30));
        }
        Assert.Equal(1, Failures());

        var restarted = Task.Run(() => DevServerHost.StartAsync(Database, port, quiet: true, clock: TestClock.Device));
        Assert.True(game.RunReal(() => restarted.IsCompleted, 60));
        Server = await restarted;
        Assert.True(
            game.RunReal(
                () =>
                {
                    var pass = pendings.ForceSync();
                    game.RunReal(() => pass.IsCompleted, 30);
                    return Told("answers again") > 0;
                },
                90
            ),
            string.Join("; ", game.Errors)
        );
        Assert.Equal(1, Told("answers again"));
        Assert.Equal(1, Failures());
    }
}
