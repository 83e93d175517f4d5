/*
 * Runs the LeagueService directly, without a server or network, over a database file in a
 * temporary folder. A test passes the clock in as a number of seconds with each call, so nothing
 * waits for real time. A player first joins the season that is current at that time, which seats
 * the made-up rivals, and later requests go through the same Answer method, which fills the rsp of
 * the request object it is given. xUnit builds a new instance of the class for each test, so no
 * test sees another's folder or league.
 */
using Orvane.Schema.RoyalLeagueService;

namespace Orvane.DevServer.Tests;

public sealed class LeagueServiceTests : IDisposable
{
    /// <summary>
    /// Seconds, as the tests add 3 * 3600 for three hours and 86_400 for a day. Being fixed, it
    /// gives the same season on every run.
    /// </summary>
    private const long Now = 1_799_236_800;

    private readonly string _root = Directory.CreateTempSubdirectory("tirra-league-").FullName;

    /// <summary>
    /// Recursive, because the database file lies inside the folder and a plain delete refuses a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    // The profiles request answers a rival's made-up profile only for the rivals the league seated; any other id in
    // the rivals' range is nobody and gets none.
    [Fact]
    public void Only_the_rivals_the_league_seated_have_a_profile()
    {
        var league = new LeagueService(Path.Combine(_root, "server.db"), new LeagueSettings(RivalsPerGroup: 2));
        // Asked before anyone has joined: the very id that gets a profile below has none yet.
        Assert.Null(league.RivalProfile(LeagueService.RivalIdBase, Now));

        var join = new ROYAL_LEAGUE_JOIN();
        join.req.event_id = league.SeasonAt(Now);
        league.Answer(join, 7, Now);
        Assert.Equal(RoyalLeagueTourState.Active, join.rsp.state);

        Assert.Equal("Marnie", league.RivalProfile(LeagueService.RivalIdBase, Now)?.name);
        Assert.Equal("Tobias Reed", league.RivalProfile(LeagueService.RivalIdBase + 1, Now)?.name);
        // With two rivals the seated ids are the base and the base plus one, so plus two is the
        // first id past them.
        Assert.Null(league.RivalProfile(LeagueService.RivalIdBase + 2, Now));
        Assert.Null(league.RivalProfile(7, Now));
    }

    // A rival's page and the standings are read from the same clock: the page's league points are the points the
    // standings give it, also after the season's end, and its experience bar is neither empty nor full.
    [Fact]
    public void A_rival_s_profile_carries_the_points_the_standings_show()
    {
        var league = new LeagueService(Path.Combine(_root, "server.db"), new LeagueSettings(RivalsPerGroup: 3));
        var season = league.SeasonAt(Now);
        var join = new ROYAL_LEAGUE_JOIN();
        join.req.event_id = season;
        league.Answer(join, 7, Now);
        foreach (var at in new[] { Now + 3 * 3600, league.SeasonFinish(season) + 86_400 })
        {
            var progress = new ROYAL_LEAGUE_GET_PROGRESS();
            progress.req.event_id = season;
            league.Answer(progress, 7, at);
            // The player's own id, 7, lies below the rivals' range, so this filter leaves the
            // rivals alone.
            var rivals = progress.rsp.players.Where(p => p.player_id >= LeagueService.RivalIdBase).ToList();
            Assert.Equal(3, rivals.Count);
            foreach (var rival in rivals)
            {
                var profile = league.RivalProfile(rival.player_id, at)!.Value;
                Assert.True(rival.score > 0);
                Assert.Equal(rival.score, profile.rl_points_value);
                Assert.Equal(rival.score, profile.rl_points_max_value);
                // InRange includes both ends, so 1 and max_xp - 1 rule out exactly the empty and
                // the full bar.
                Assert.InRange(profile.curr_xp, 1, profile.max_xp - 1);
            }
        }
    }

    [Fact]
    public void A_score_past_what_a_season_earns_is_refused_and_the_kept_score_stays()
    {
        var league = new LeagueService(Path.Combine(_root, "server.db"), new LeagueSettings());
        var season = league.SeasonAt(Now);
        var join = new ROYAL_LEAGUE_JOIN();
        join.req.event_id = season;
        league.Answer(join, 7, Now);
        ROYAL_LEAGUE_UPDATE_PROGRESS Report(long score)
        {
            var update = new ROYAL_LEAGUE_UPDATE_PROGRESS();
            update.req.event_id = season;
            update.req.score.score = score;
            update.req.score.score_time = Now;
            return update;
        }
        league.Answer(Report(120), 7, Now);
        // MaxScore + 1 and -1 lie just outside the two ends of the range; long.MaxValue is the
        // largest value the field can carry.
        foreach (var forged in new[] { long.MaxValue, LeagueService.MaxScore + 1, -1 })
            Assert.Throws<RpcRefusal>(() => league.Answer(Report(forged), 7, Now));
        // The limit itself still counts as a valid score, and the read below must give it back.
        league.Answer(Report(LeagueService.MaxScore), 7, Now);
        var progress = new ROYAL_LEAGUE_GET_PROGRESS();
        progress.req.event_id = season;
        league.Answer(progress, 7, Now);
        Assert.Equal(LeagueService.MaxScore, progress.rsp.players.Single(p => p.player_id == 7).score);
    }
}
