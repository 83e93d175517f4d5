using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Game.Tests;

namespace Orvane.Calendar.Server.Tests;

/// <summary>
/// A dev server on loopback living the play's virtual days, with a database of its own, and the process's settings
/// pointing every game made meanwhile at it: its gateway, the test sign-in and store forms, and its analytics store.
/// </summary>
public sealed class PlayServer : IAsyncDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tirra-play-server-").FullName;

    private PlayServer() { }

    public DevServerHost Host { get; private set; } = null!;

    private string Database => Path.Combine(_root, "server.db");

    public static async Task<PlayServer> StartAsync(AutoPlayer.VirtualClock clock)
    {
        var server = new PlayServer();
        server.Host = await DevServerHost.StartAsync(server.Database, 0, quiet: true, clock: clock.AsTimeProvider());
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "SERVER_USE=true",
                    "SERVER_GATEWAY=" + server.Host.Gateway,
                    "SERVER_DEVELOPER_TOKEN=" + server.Host.DeveloperToken,
                    "ACCOUNT_TEST_FORMS=true",
                    "PAYMENT_TEST_FORMS=true",
                    "PAYMENT_TEST_BACKEND=store",
                    "QUILLON_ENABLE=true",
                    "QUILLON_ENDPOINT=" + server.Host.Address + AnalyticsIngest.Path,
                    "QUILLON_TOKEN=" + DevServerSettings.ForDatabase(server.Database).AnalyticsToken,
                ],
            }
        );
        return server;
    }

    /// <summary>A new player of this server, past the start-up's exchanges with it.</summary>
    public static TestGame NewGame()
    {
        var game = TestGame.New();
        Assert.True(
            game.RunReal(() => game.Factory.Get<Orvane.Rpc.GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        return game;
    }

    public async ValueTask DisposeAsync()
    {
        SettingsLoader.RestoreDefaults();
        await Host.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }
}
