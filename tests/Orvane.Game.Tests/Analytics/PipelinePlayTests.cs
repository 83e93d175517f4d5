using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Game.Tests.Server;

namespace Orvane.Game.Tests.Analytics;

/// <summary>The game's analytics records, from real play, reach the local server's store.</summary>
[Collection("dev server")]
public sealed class PipelinePlayTests() : DevServerTests("tirra-play-analytics-")
{
    protected override IEnumerable<string> GameSettings => AnalyticsSettings;

    [Fact]
    public void Records_of_play_across_a_restart_reach_the_store_once_in_order_and_the_cache_empties()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var game = TestGame.New();
        clock.Frames = () => game.Host.World.Time.Time;
        new AutoPlayer(game, clock).PlayMoves(40);
        game.Restart();
        new AutoPlayer(game, clock).PlayMoves(20);
        var cache = Path.Combine(Platform.TemporaryCachePath, QuillonReporter.CacheDirectoryName);
        Assert.StartsWith(game.DataFolder, cache);

        // The last flush leaves nothing behind.
        Assert.True(
            FlushUntil(game, () =>
                Server.Analytics.Records().Count > 40
                && System.IO.Directory.GetFiles(cache).All(f => new FileInfo(f).Length == 0)
            ),
            "the records did not all arrive: " + Server.Analytics.Records().Count
        );
        var records = Server.Analytics.Records();
        var ids = records.Select(r => r.EventId).ToList();
        // A restart in place keeps the process's event ids: they follow one another without a gap or a repeat.
        Assert.Equal(Enumerable.Range((int)ids[0], ids.Count).Select(i => (long)i), ids);
        Assert.Contains(records, r => r.EventName == "sessions_start");
        Assert.All(records, r => Assert.True(Orvane.Quillon.RecordReader.Read(r.Raw).IsWhole));
        Assert.DoesNotContain(game.Lines, l => l.Contains(DevServerSettings.ForDatabase(Database).AnalyticsToken));
    }
}
