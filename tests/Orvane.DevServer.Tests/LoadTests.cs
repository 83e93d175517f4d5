using Orvane.DevServer.Load;
using Xunit.Abstractions;

namespace Orvane.DevServer.Tests;

/// <summary>
/// Two hundred players at once doing the game's own mix against one server on loopback, for a bounded time: not one
/// request fails. The speed itself is the bench's to show.
/// </summary>
[Collection("dev server")]
public class LoadTests(ITestOutputHelper output)
{
    private const int Clients = 200;

    // A CI run may shorten it; the players stay two hundred.
    private static TimeSpan Duration =>
        TimeSpan.FromSeconds(
            int.TryParse(Environment.GetEnvironmentVariable("TIRRA_LOAD_SECONDS"), out var s) && s > 0 ? s : 30
        );

    [Fact]
    public async Task Two_hundred_players_playing_at_once_get_every_answer()
    {
        await using var f = await ServerFixture.StartAsync();
        var figures = await GameMixLoad.Run(f.Server.Address, Clients, Duration);
        var writer = SqliteWriter.Of(SqliteFile.ConnectionString(f.Database));
        output.WriteLine(figures + $"; {writer.Writes} writes in {writer.Commits} commits");
        Assert.True(figures.Errors == 0, figures.ToString());
        Assert.True(
            figures.Requests > Clients * 10,
            $"{figures.Requests} requests, not the {Clients * 10} that even a slow machine answers: {figures}"
        );
        var mismatches = f.Server.Game.ChecksumMismatches;
        Assert.True(mismatches == 0, $"{mismatches} saves left a state whose checksum is not the player's: {figures}");
    }

    [Fact]
    public async Task A_failed_run_names_each_kind_of_failure_with_its_request_and_first_error()
    {
        await using var f = await ServerFixture.StartAsync();
        f.Server.Faults.Add(Fault.ServerError, times: 3, onlyCode: 102);
        f.Server.Faults.Add(Fault.Garbage, times: 2, onlyCode: 3);
        var figures = await GameMixLoad.Run(f.Server.Address, 20, TimeSpan.FromSeconds(3));
        output.WriteLine(figures.ToString());
        Assert.Equal(5, figures.Errors);
        Assert.Equal(
            ["2x LOGIN error answer", "3x SAVE_GAME_DIFF HTTP 503"],
            figures.FailureSummary.Split("; ").Select(kind => kind[..kind.IndexOf(',')]).Order()
        );
        Assert.StartsWith("5 players failed: 3x SAVE_GAME_DIFF HTTP 503, first at ", figures.ToString());
        Assert.Contains("answered HTTP 503", figures.ToString());
    }
}
