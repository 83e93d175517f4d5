using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Game.Tests;
using Orvane.Game.Tests.Calendar;
using Xunit.Abstractions;

namespace Orvane.Calendar.Server.Tests;

/// <summary>
/// Sixty days of a new player's life against a dev server on loopback, on the same virtual clock as the server: the
/// server's schedule runs the timed events, the league is the server's with its rivals, the player buys through the
/// test store and signs in through the test sign-in form, and the game's analytics records go to the server's store.
/// </summary>
public sealed class SixtyDaysOnServerTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int GetEventsSchedule = 150;
    private const int LeagueJoin = 130;
    private const int CreatePurchase = 120;

    private readonly string _root = Directory.CreateTempSubdirectory("tirra-sixty-days-server-").FullName;
    private readonly AutoPlayer.VirtualClock _clock = new();
    private DevServerHost _server = null!;

    private string Database => Path.Combine(_root, "server.db");

    public async Task InitializeAsync()
    {
        _server = await DevServerHost.StartAsync(Database, 0, quiet: true, clock: _clock.AsTimeProvider());
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "SERVER_USE=true",
                    "SERVER_GATEWAY=" + _server.Gateway,
                    "SERVER_DEVELOPER_TOKEN=" + _server.DeveloperToken,
                    "ACCOUNT_TEST_FORMS=true",
                    "PAYMENT_TEST_FORMS=true",
                    "PAYMENT_TEST_BACKEND=store",
                    "QUILLON_ENABLE=true",
                    "QUILLON_ENDPOINT=" + _server.Address + AnalyticsIngest.Path,
                    "QUILLON_TOKEN=" + DevServerSettings.ForDatabase(Database).AnalyticsToken,
                ],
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
    public void Sixty_days_on_the_dev_server_meet_and_finish_every_event_pay_each_reward_once_and_finish_the_story()
    {
        using var _ = CalendarPlayer.BindClock(_clock);
        using var game = TestGame.New();
        Assert.True(
            game.RunReal(() => game.Factory.Get<Orvane.Rpc.GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        var store = new StorePlay(game);
        var watch = Environment.GetEnvironmentVariable("TIRRA_CALENDAR_PROGRESS");
        var days = int.TryParse(Environment.GetEnvironmentVariable("TIRRA_SERVER_DAYS"), out var d) ? d : 60;
        var player = SixtyDays.Play(
            game,
            _clock,
            days,
            output.WriteLine,
            watch is null ? null : line => File.AppendAllText(watch, $"{line}; {store.Pack()}{Environment.NewLine}"),
            p => (p.Prefer, p.WaitOut, store.Look) = (store.Prefer, store.WaitOut, p.Ledger.Look),
            server: true
        );
        var records = _server.Analytics.Records().Count;
        output.WriteLine(
            $"server: {_server.RequestsOf(GetEventsSchedule)} schedule requests, {_server.RequestsOf(LeagueJoin)} "
                + $"league joins, {_server.RequestsOf(CreatePurchase)} purchases ({store.Paid} paid at the test store), "
                + $"{store.SignedIn} sign-ins, {records} analytics records"
        );
        SixtyDays.Verdict(game, player, server: true);
        Assert.True(_server.RequestsOf(LeagueJoin) > 0);
        Assert.True(store.Paid > 0 && _server.RequestsOf(CreatePurchase) > 0);
        Assert.True(store.SignedIn > 0);
        Assert.True(records > 0);
        Assert.Equal(0, _server.Game.ChecksumMismatches);
    }
}
