using Orvane.Schema.RoyalLeagueService;

namespace Orvane.DevServer.Tests;

public sealed class LeagueServiceTests : IDisposable
{
    private const long Now = 1_799_236_800;

    private readonly string _root = Directory.CreateTempSubdirectory("tirra-league-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // The profiles request answers a rival's made-up profile only for the rivals the league seated; any other id in
    // the rivals' range is nobody and gets none.
    [Fact]
    public void Only_the_rivals_the_league_seated_have_a_profile()
    {
        var league = new LeagueService(Path.Combine(_root, "server.db"), new LeagueSettings(RivalsPerGroup: 2));
        Assert.Null(league.RivalProfile(LeagueService.RivalIdBase));

        var join = new ROYAL_LEAGUE_JOIN();
        join.req.event_id = league.SeasonAt(Now);
        league.Answer(join, 7, Now);
        Assert.Equal(RoyalLeagueTourState.Active, join.rsp.state);

        Assert.Equal("Marnie", league.RivalProfile(LeagueService.RivalIdBase)?.name);
        Assert.Equal("Tobias Reed", league.RivalProfile(LeagueService.RivalIdBase + 1)?.name);
        Assert.Null(league.RivalProfile(LeagueService.RivalIdBase + 2));
        Assert.Null(league.RivalProfile(7));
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
        foreach (var forged in new[] { long.MaxValue, LeagueService.MaxScore + 1, -1 })
            Assert.Throws<RpcRefusal>(() => league.Answer(Report(forged), 7, Now));
        league.Answer(Report(LeagueService.MaxScore), 7, Now);
        var progress = new ROYAL_LEAGUE_GET_PROGRESS();
        progress.req.event_id = season;
        league.Answer(progress, 7, Now);
        Assert.Equal(LeagueService.MaxScore, progress.rsp.players.Single(p => p.player_id == 7).score);
    }
}
