using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Game.Tests.Server;
using Orvane.Quillon;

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

    // Takes every minute's play event as the hub hands it over, and reads nothing of it later.
    private sealed class Minutes : IAnalyticsReporter
    {
        public readonly List<(Dna Event, byte Minutes)> Seen = [];

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e)
        {
            if (e is Dna dna)
                Seen.Add((dna, dna.cum_minutes));
        }

        public bool KeepsEvents => false;
    }

    [Fact]
    public void The_minutes_play_event_is_one_kept_object_once_the_pipeline_has_recorded_the_last_and_every_minute_is_stored()
    {
        using var game = TestGame.New();
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.CloseWindows();
        var minutes = new Minutes();
        game.Factory.Get<Analytic>().AddReporter(minutes);
        // Two minutes and two seconds of play, frame by frame in real time, as the pipeline's work needs.
        var frames = 0;
        Assert.True(game.RunReal(() => ++frames > 2 * 3600 + 120, 120), "two minutes did not pass");
        var later = minutes.Seen.Where(s => s.Minutes > 0).ToList();
        Assert.True(later.Count >= 2, $"{later.Count} minutes sent");
        // The pipeline made the record of each minute long before the next, so the next is the same event filled anew.
        Assert.All(later, s => Assert.Same(later[0].Event, s.Event));
        var sent = later.Select(s => (long)s.Minutes).ToList();
        Assert.Equal(Enumerable.Range((int)sent[0], sent.Count).Select(m => (long)m), sent);
        Assert.True(
            FlushUntil(game, () => sent.All(StoredMinutes().Contains)),
            $"stored minutes {string.Join(", ", StoredMinutes())} of {string.Join(", ", sent)}"
        );
        // Each minute once, each with an id of its own.
        var stored = Server.Analytics.Records().Where(r => r.EventName == "dna").ToList();
        Assert.Equal(stored.Count, stored.Select(r => r.EventId).Distinct().Count());
        Assert.Equal(StoredMinutes().Count, StoredMinutes().Distinct().Count());
    }

    private List<long> StoredMinutes() =>
        Server
            .Analytics.Records()
            .Where(r => r.EventName == "dna")
            .Select(r => long.Parse(System.Text.Json.Nodes.JsonNode.Parse(r.Fields)!["cum_minutes"]!["v"]!.ToString()))
            .ToList();

    private sealed class FixedTime : ITimeSource
    {
        public long UtcNow => 1_900_000_000;
    }

    /// <summary>Writes its text with a codec byte the server does not read.</summary>
    private sealed class NewerCodec : ISerializerCodec
    {
        public byte[] Encode(object obj) => "{\"n\":1}"u8.ToArray();

        public int GetCodecType() => 9;

        public string GetDataString(byte[] data) => "";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_file_the_server_reads_no_whole_record_in_is_kept_aside_and_the_files_after_it_are_stored(
        bool webRequest
    )
    {
        var record = new Serializer(new NewerCodec(), Orvane.Quillon.Hash.Create(HashType.FNV1a32)).Serialize(
            new EventBase()
        );
        var settings = new EventPipelineSettings(
            Server.Address + AnalyticsIngest.Path,
            DevServerSettings.ForDatabase(Database).AnalyticsToken,
            SerializerCodec.NIMBRA,
            Path.Combine(Root, "newer-" + webRequest),
            QuillonReporter.CacheDirectorySizeLimit,
            QuillonReporter.CacheFileSizeLimit,
            1,
            TimeSpan.FromSeconds(5),
            webRequest,
            false,
            new FixedTime()
        );
        var pipeline = new QuillonPipeline(settings).Facade;
        pipeline.RunTask(() => pipeline.directory.Write(record));
        pipeline.Flush();
        pipeline.Send(new Orvane.Game.Analytics.Catalogue.SessionsStart());
        pipeline.Flush();
        var until = DateTime.UtcNow.AddSeconds(60);
        while ((pipeline.Pending > 0 || !pipeline.Inited) && DateTime.UtcNow < until)
            await Task.Delay(5);
        // Refused once, the file is not sent again: its bytes wait aside, and the file after it is stored.
        Assert.Equal((0, 2, 0u), (pipeline.Pending, Server.Analytics.Uploads, pipeline.directory.FilesAmount));
        var aside = Assert.Single(System.IO.Directory.GetFiles(pipeline.directory.RefusedPath));
        Assert.Equal(record, await System.IO.File.ReadAllBytesAsync(aside));
        Assert.Equal("sessions_start", Assert.Single(Server.Analytics.Records()).EventName);
    }
}
