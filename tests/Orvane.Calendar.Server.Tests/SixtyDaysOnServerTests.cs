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

    private readonly AutoPlayer.VirtualClock _clock = new();
    private PlayServer _server = null!;

    public async Task InitializeAsync() => _server = await PlayServer.StartAsync(_clock);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void Sixty_days_on_the_dev_server_meet_and_finish_every_event_pay_each_reward_once_and_finish_the_story()
    {
        using var _ = CalendarPlayer.BindClock(_clock);
        using var game = PlayServer.NewGame();
        var store = new StorePlay(game);
        var watch = Environment.GetEnvironmentVariable("TIRRA_CALENDAR_PROGRESS");
        var days = int.TryParse(Environment.GetEnvironmentVariable("TIRRA_SERVER_DAYS"), out var d) ? d : 60;
        using var digest = new PlayDigest(Environment.GetEnvironmentVariable("TIRRA_CALENDAR_TRACE"));
        var player = SixtyDays.Play(
            game,
            _clock,
            days,
            output.WriteLine,
            watch is null ? null : line => File.AppendAllText(watch, $"{line}; {store.Pack()}{Environment.NewLine}"),
            p =>
            {
                (p.Prefer, p.WaitOut, store.Look) = (store.Prefer, store.WaitOut, p.Ledger.Look);
                digest.Follow(p);
            },
            server: true
        );
        output.WriteLine(digest.Line(player.Ledger.Table(_clock.Start)));
        var server = _server.Host;
        var records = server.Analytics.Records().Count;
        output.WriteLine(
            $"server: {server.RequestsOf(GetEventsSchedule)} schedule requests, {server.RequestsOf(LeagueJoin)} "
                + $"league joins, {server.RequestsOf(CreatePurchase)} purchases ({store.Paid} paid at the test store), "
                + $"{store.SignedIn} sign-ins, {records} analytics records"
        );
        SixtyDays.Verdict(game, player, server: true);
        Assert.True(server.RequestsOf(LeagueJoin) > 0);
        Assert.True(store.Paid > 0 && server.RequestsOf(CreatePurchase) > 0);
        Assert.True(store.SignedIn > 0);
        Assert.True(records > 0);
        Assert.Equal(0, server.Game.ChecksumMismatches);
    }
}
