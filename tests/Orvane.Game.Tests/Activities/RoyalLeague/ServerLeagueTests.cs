using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Activities;
using Orvane.Game.Activities.RoyalLeague;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Tests.Server;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.RoyalLeague;

[Collection("dev server")]
public sealed class ServerLeagueTests() : DevServerTests("tirra-league-server-")
{
    private const string Coin = "@item/stocks/coin";
    private const string Gem = "@item/stocks/gem";
    private const int Join = 130;
    private const int UpdateProgress = 131;
    private const int GetProgress = 132;
    private const int GetProfiles = 141;

    private static readonly LeagueSettings Settings = new(SeasonSeconds: 86400, RivalPointsPerHour: 600);

    protected override Task<DevServerHost> StartServerAsync() =>
        DevServerHost.StartAsync(Database, 0, quiet: true, league: Settings, clock: TestClock.Device);

    private static ActivityRoyalLeague? Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE)
            ?.FindImplementation<ActivityRoyalLeague>();

    private static void EarnCoins(TestGame game, long amount)
    {
        var info = new Orvane.Game.Analytics.Catalogue.EventDebug().ToEconomics();
        using var transaction = game.Factory.Get<IEconomics>().GetContext(info);
        transaction.Add(ConfigHash.NumericId(Coin), amount);
    }

    // A player of the third level signed in to the server; the server's season is offered and joined.
    private static ActivityRoyalLeague JoinedPlayer(TestGame game)
    {
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted), Errors(game));
        game.Give("@item/progress/level", 2);
        var schedule = game.Factory.Get<Orvane.Game.Activities.Schedules.ActivityRemoteSchedule>().TryGetSchedule(true);
        Assert.True(game.RunReal(() => schedule.IsCompleted, 20), Errors(game));
        game.Factory.Get<IActivityManager>().CheckSchedules();
        Assert.True(game.RunReal(() => game.Live<RoyalLeagueStartScreen>().Any(), 20), Errors(game));
        var part = Part(game)!;
        Assert.IsType<RPCRoyalLeagueAPI>(part.Api);
        game.Host.Step(90);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, "Start");
        Assert.True(game.RunReal(() => part.GroupId != 0 && part.IsActive, 20), Errors(game));
        return part;
    }

    private static List<RoyalLeaguePlayer> Fetch(TestGame game, ActivityRoyalLeague part)
    {
        var fetch = part.GetUpdatedParticipants(CancellationToken.None);
        Assert.True(game.RunReal(() => fetch.IsCompleted, 20), Errors(game));
        return fetch.Result;
    }

    private static T Done<T>(Task<T> finished) => finished.Result;

    private static string Errors(TestGame game) => string.Join("; ", game.Errors);

    [Fact]
    public void Two_players_and_the_servers_rivals_race_in_one_group_and_each_place_is_paid_once()
    {
        // The server's clock starts ten minutes into today's season, so that the hours it is moved on below stay in
        // the season the client sees as running, whatever the hour the test runs at.
        var now = TestClock.Device.GetUtcNow().ToUnixTimeSeconds();
        Server.League.ClockOffset = Server.League.SeasonStart(Server.League.SeasonAt(now)) + 600 - now;
        ulong groupOfFirst;
        using (var first = TestGame.New())
        {
            var part = JoinedPlayer(first);
            groupOfFirst = part.GroupId;
            EarnCoins(first, 200);
            Assert.True(first.RunReal(() => part.ServerScore == 200, 20), Errors(first));
            var standings = Fetch(first, part);
            Assert.Equal(1 + Settings.RivalsPerGroup, standings.Count);
            Assert.Contains(standings, p => ReferenceEquals(p, part.Api.Participants[part.Api.CurrentYourIndex]));
            Assert.All(standings.Where(p => p.PlayerId >= LeagueService.RivalIdBase), p =>
                Assert.NotEmpty(p.Profile.Name.Value)
            );

            // Time passes on the server: its rivals play on, and the player's place falls.
            var before = standings.Where(p => p.PlayerId >= LeagueService.RivalIdBase).Sum(p => p.Points);
            Server.League.ClockOffset += 4 * 3600;
            standings = Fetch(first, part);
            Assert.True(standings.Where(p => p.PlayerId >= LeagueService.RivalIdBase).Sum(p => p.Points) > before);
            Assert.True(part.Api.CurrentYourIndex > 0, "the rivals passed the player");
        }

        // A second client joins the same group, and the server keeps it across its own restart.
        ActivityRoyalLeague second;
        using var other = TestGame.New();
        second = JoinedPlayer(other);
        Assert.Equal(groupOfFirst, second.GroupId);
        EarnCoins(other, 100000);
        // A dropped update is sent again; the acknowledged score follows once the server answers.
        Server.Faults.Add(Fault.ServerError, 3, UpdateProgress);
        Assert.True(other.RunReal(() => second.ServerScore == 100000, 40), Errors(other));
        var all = Fetch(other, second);
        Assert.Equal(2 + Settings.RivalsPerGroup, all.Count);
        Assert.Equal(0, second.Api.CurrentYourIndex);

        // The season ends: the server reports it finished, the client finishes, syncs and pays first place once.
        var gems = other.Amount(Gem);
        Server.League.EndSeason(
            Server.League.SeasonAt(TestClock.Device.GetUtcNow().ToUnixTimeSeconds() + Server.League.ClockOffset),
            TestClock.Device.GetUtcNow().ToUnixTimeSeconds() + Server.League.ClockOffset
        );
        Fetch(other, second);
        Assert.True(other.RunReal(() => second.ReadyToFinish, 40), Errors(other));
        Assert.True(other.RunReal(() => other.Amount(Gem) == gems + 25, 20), Errors(other));
        other.Restart(toBoard: false);
        other.Host.Step(300);
        Assert.Equal(gems + 25, other.Amount(Gem));
    }

    // The rivals play on between two fetches of the standings: each rival's page, read from its profile, gives the
    // points its row gives, not those of the first time its profile was asked.
    [Fact]
    public void A_rival_s_profile_follows_its_standing_as_the_rivals_play_on()
    {
        var now = TestClock.Device.GetUtcNow().ToUnixTimeSeconds();
        Server.League.ClockOffset = Server.League.SeasonStart(Server.League.SeasonAt(now)) + 600 - now;
        using var game = TestGame.New();
        var part = JoinedPlayer(game);
        Fetch(game, part);
        Server.League.ClockOffset += 4 * 3600;
        var rivals = Fetch(game, part).Where(p => p.PlayerId >= LeagueService.RivalIdBase).ToList();
        Assert.Equal(Settings.RivalsPerGroup, rivals.Count);
        Assert.All(rivals, p => Assert.True(p.Points > 0));
        Assert.All(rivals, p => Assert.Equal(p.Points, p.Profile.RLPointsValue.Value));
    }

    // A server that stalls every standings request: the client's call time-out passes and the call is tried again,
    // and when the caller gives up the standings held stand, they are not emptied as if the server had answered none.
    // Every request stalls, the background refresh's too, so no answer can land while the fetch waits.
    [Fact]
    public void A_fetch_that_times_out_answers_the_held_standings()
    {
        using var game = TestGame.New();
        var part = JoinedPlayer(game);
        var held = Fetch(game, part);
        Assert.Equal(1 + Settings.RivalsPerGroup, held.Count);
        Server.Faults.Add(Fault.Stall, 1000, GetProgress);
        var asked = Server.RequestsOf(GetProgress);
        using var giveUp = new CancellationTokenSource();
        var fetch = part.DoGetUpdatedParticipants(giveUp.Token);
        // The client sends one request at a time, so a second stalled request means the first one timed out.
        Assert.True(game.RunReal(() => Server.RequestsOf(GetProgress) >= asked + 2, 90), Errors(game));
        Assert.False(fetch.IsCompleted);
        giveUp.Cancel();
        Assert.True(game.RunReal(() => fetch.IsCompleted, 30), Errors(game));
        Assert.True(Done(fetch).FromCache);
        Assert.Equal(1 + Settings.RivalsPerGroup, part.GetCachedParticipants().Count);
        Assert.True(part.Api.CurrentYourIndex >= 0);
        Server.Faults.Clear();
    }

    // A player the server never grouped has no place: the finish pays nothing and shows no place window.
    [Fact]
    public void A_player_who_never_got_a_group_is_paid_nothing_at_the_finish()
    {
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted), Errors(game));
        Server.Faults.Add(Fault.ServerError, 10000, Join);
        game.Give("@item/progress/level", 2);
        var schedule = game.Factory.Get<Orvane.Game.Activities.Schedules.ActivityRemoteSchedule>().TryGetSchedule(true);
        Assert.True(game.RunReal(() => schedule.IsCompleted, 20), Errors(game));
        game.Factory.Get<IActivityManager>().CheckSchedules();
        Assert.True(game.RunReal(() => game.Live<RoyalLeagueStartScreen>().Any(), 20), Errors(game));
        var part = Part(game)!;
        game.Host.Step(90);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, "Start");
        Assert.True(game.RunReal(() => part.IsActive, 20), Errors(game));
        foreach (var window in game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Select(w => w.Wnd).ToList())
            if (window is Orvane.Game.Windows.UIFromConfWindow<ActivityRoyalLeague>)
                window.CloseImmediately();
        var (gems, coins) = (game.Amount(Gem), game.Amount(Coin));
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        part.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(now - 1);
        Assert.True(game.RunReal(() => part.ReadyToFinish, 30), Errors(game));
        game.Host.Step(120);
        Assert.Equal(0UL, part.GroupId);
        Assert.Equal((gems, coins), (game.Amount(Gem), game.Amount(Coin)));
        Assert.Empty(game.Live<RoyalLeagueWinnersScreen>());
        Assert.Empty(game.Live<RoyalLeagueEndScreen>());
        Server.Faults.Clear();
    }

    [Fact]
    public async Task The_servers_groups_points_and_finishes_survive_its_restart()
    {
        var league = Server.League;
        var now = TestClock.Device.GetUtcNow().ToUnixTimeSeconds();
        var season = league.SeasonAt(now);
        var join = new Orvane.Schema.RoyalLeagueService.ROYAL_LEAGUE_JOIN();
        join.req.event_id = season;
        league.Answer(join, 7, now);
        var group = join.rsp.join_info.group_id;
        Assert.NotEqual(0UL, group);
        league.EndSeason(season, now + 60);
        await Server.DisposeAsync();

        Server = await StartServerAsync();
        var again = new Orvane.Schema.RoyalLeagueService.ROYAL_LEAGUE_JOIN();
        again.req.event_id = season;
        Server.League.Answer(again, 7, now);
        Assert.Equal(group, again.rsp.join_info.group_id);
        Assert.Equal(now + 60, Server.League.SeasonFinish(season));
        Assert.Equal(1 + Settings.RivalsPerGroup, Server.League.Members(season, group).Count);
        // A rival's points follow the server's clock and stop at the season's end.
        int RivalPointsAt(long time)
        {
            var progress = new Orvane.Schema.RoyalLeagueService.ROYAL_LEAGUE_GET_PROGRESS();
            progress.req.event_id = season;
            Server.League.Answer(progress, 7, time);
            Assert.Equal(Orvane.Schema.RoyalLeagueService.RoyalLeagueTourState.Finished, progress.rsp.state);
            return (int)progress.rsp.players.Where(p => p.player_id >= LeagueService.RivalIdBase).Sum(p => p.score);
        }
        Assert.Equal(RivalPointsAt(now + 60), RivalPointsAt(now + 60 + 3600));
        Assert.True(RivalPointsAt(now + 60) > 0);
    }

    // A rival whose standing runs ahead of their last save: the profile the server keeps stays behind it however often
    // it is asked, so it is asked once, not again after every fetch of the standings.
    [Fact]
    public void A_rival_ahead_of_their_last_save_is_asked_for_once()
    {
        var now = TestClock.Device.GetUtcNow().ToUnixTimeSeconds();
        Server.League.ClockOffset = Server.League.SeasonStart(Server.League.SeasonAt(now)) + 600 - now;
        // The server's own rivals stand still, so that only the rival who plays ahead of their save is behind.
        Server.League.Settings = Settings with { RivalPointsPerHour = 0 };
        ulong ahead;
        using (var rival = TestGame.New())
        {
            var part = JoinedPlayer(rival);
            // The standings come after the join; the rival's own place is read from them.
            Fetch(rival, part);
            ahead = part.Api.Participants[part.Api.CurrentYourIndex].PlayerId;
            EarnCoins(rival, 300);
            Assert.True(rival.RunReal(() => part.ServerScore == 300, 20), Errors(rival));
        }
        var serverNow = TestClock.Device.GetUtcNow().ToUnixTimeSeconds() + Server.League.ClockOffset;
        var update = new Orvane.Schema.RoyalLeagueService.ROYAL_LEAGUE_UPDATE_PROGRESS();
        update.req.event_id = Server.League.SeasonAt(serverNow);
        update.req.score.score = 5000;
        Server.League.Answer(update, ahead, serverNow);

        using var game = TestGame.New();
        var league = JoinedPlayer(game);
        var standings = Fetch(game, league);
        Assert.Equal(5000, standings.Single(p => p.PlayerId == ahead).Points);
        Assert.True(standings.Single(p => p.PlayerId == ahead).Profile.RLPointsMaxValue.Value < 5000);
        var asked = Server.RequestsOf(GetProfiles);
        for (var n = 0; n < 3; n++)
            Fetch(game, league);
        Assert.Equal(asked, Server.RequestsOf(GetProfiles));
    }
}
