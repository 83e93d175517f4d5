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
}
