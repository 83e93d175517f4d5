using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics.Pipeline;

namespace Orvane.Game.Tests.Analytics;

/// <summary>The game's analytics records, from real play, reach the local server's store.</summary>
[Collection("dev server")]
public sealed class PipelinePlayTests : IAsyncLifetime
{
    private readonly string _root = System.IO.Directory.CreateTempSubdirectory("tirra-play-analytics-").FullName;
    private DevServerHost _server = null!;

    public async Task InitializeAsync()
    {
        var database = Path.Combine(_root, "server.db");
        _server = await DevServerHost.StartAsync(database, 0, quiet: true, clock: TestClock.Device);
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "QUILLON_ENABLE=true",
                    "QUILLON_ENDPOINT=" + _server.Address + AnalyticsIngest.Path,
                    "QUILLON_TOKEN=" + DevServerSettings.ForDatabase(database).AnalyticsToken,
                ],
            }
        );
    }

    public async Task DisposeAsync()
    {
        SettingsLoader.RestoreDefaults();
        await _server.DisposeAsync();
        System.IO.Directory.Delete(_root, recursive: true);
    }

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

        // The reporter flushes every half minute; the last flush leaves nothing behind.
        var stepped = 0;
        Assert.True(
            game.RunReal(
                () =>
                {
                    if (++stepped % 200 == 0)
                        game.Host.StepSeconds(QuillonReporter.FlushPeriodMilliseconds / 1000.0);
                    return _server.Analytics.Records().Count > 40
                        && System.IO.Directory.GetFiles(cache).All(f => new FileInfo(f).Length == 0);
                },
                120
            ),
            "the records did not all arrive: " + _server.Analytics.Records().Count
        );
        var records = _server.Analytics.Records();
        var ids = records.Select(r => r.EventId).ToList();
        // A restart in place keeps the process's event ids: they follow one another without a gap or a repeat.
        Assert.Equal(Enumerable.Range((int)ids[0], ids.Count).Select(i => (long)i), ids);
        Assert.Contains(records, r => r.EventName == "sessions_start");
        Assert.All(records, r => Assert.True(Orvane.Quillon.RecordReader.Read(r.Raw).IsWhole));
        Assert.DoesNotContain(game.Lines, l =>
            l.Contains(DevServerSettings.ForDatabase(Path.Combine(_root, "server.db")).AnalyticsToken)
        );
    }
}
