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
        Assert.True(figures.Requests > Clients * 10, figures.ToString());
        Assert.Equal(0, f.Server.Game.ChecksumMismatches);
    }
}
