/*
 * Tests which events QuillonReporter passes to its pipeline, and how it turns content and settings
 * into pipeline settings. The Reporter helpers build it with a fixed clock, a temporary folder and
 * a factory that hands back the recording Pipe. That factory also stores the settings it receives,
 * so tests can read them only once the reporter has created its pipeline. Pipe logs sends, flushes
 * and the close in one list, which makes their order checkable.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Tests.Analytics;

public sealed class QuillonReporterTests : IDisposable
{
    private sealed class Clock : ITimeProvider
    {
        public DateTime CurrentTime => DateTime.UnixEpoch;

        /// <summary>
        /// A constant stamp lets the expected strings name the exact time of an event that brings
        /// none of its own.
        /// </summary>
        public long CurrentTimeStamp => 1_900_000_000;
    }

    private sealed class Pipe : IEventPipeline
    {
        public readonly List<string> Calls = [];
        public EventPipelineSettings? Settings;

        public void Send(EventBase e)
        {
            // The time is assigned before the call is recorded, since the recorded text includes
            // it. Settings must already be set by the factory, or this line throws.
            Settings!.Time.AssignTimeToEvent(e);
            Calls.Add(e.GetType().Name + "@" + e.time);
        }

        public void Flush() => Calls.Add("flush");

        public void Close() => Calls.Add("close");
    }

    /// <summary>
    /// Each test instance gets its own directory, so cached files cannot leak between tests;
    /// Dispose deletes it with its contents.
    /// </summary>
    private readonly string _folder = System.IO.Directory.CreateTempSubdirectory("quillon").FullName;
    private readonly Pipe _pipe = new();

    public void Dispose() => System.IO.Directory.Delete(_folder, true);

    private QuillonReporter Reporter(string codec = "MSGPACK", params string[] disabled) =>
        Reporter("https://events.example", "t", codec, disabled);

    /// <summary>
    /// A call with three separate strings binds here, because C# prefers the overload that leaves
    /// fewer arguments to the params array. To disable two events through the shorter overload,
    /// pass them as an array.
    /// </summary>
    private QuillonReporter Reporter(string endpoint, string token, string codec, params string[] disabled) =>
        new(
            false,
            new MockPlayerProfile(),
            new Clock(),
            new ConfQuillon
            {
                quillon_settings =
                [
                    new ConfQuillonSettings
                    {
                        quillon_type = EnumQuillonType.MAIN,
                        quillon_endpoint = endpoint,
                        quillon_token = token,
                        quillon_codec = codec,
                    },
                ],
                quillon_disabled_events_cs_types = [.. disabled],
            },
            settings =>
            {
                // Keeps the settings the reporter worked out, both for the assertions and for
                // Pipe.Send, which needs their time source.
                _pipe.Settings = settings;
                return _pipe;
            },
            _folder
        );

    [Fact]
    public void Marked_events_are_sent_expedited_ones_flushed_and_disabled_ones_dropped()
    {
        var reporter = Reporter("MSGPACK", nameof(UseBooster));
        // This event arrives before Initialize: nothing is sent yet, but it must be kept, as it
        // heads the list of calls below.
        reporter.HandleEvent(new BuyBubble());
        Assert.Empty(_pipe.Calls);
        reporter.Initialize();
        reporter.HandleEvent(new UseBooster());
        reporter.HandleEvent(new AvgDailyEnergySpend());
        reporter.HandleEvent(new Billing());
        reporter.HandleEvent(new Billing { server_side_creation_time = 1_234 });
        // UseBooster is missing because it is disabled, and AvgDailyEnergySpend because it is not
        // marked for sending. Each Billing is followed by its own flush. The second keeps its
        // creation time of 1234, where the first takes the clock's 1900000000.
        Assert.Equal(["BuyBubble@1900000000", "Billing@1900000000", "flush", "Billing@1234", "flush"], _pipe.Calls);
        Assert.Equal(
            (SerializerCodec.MSGPACK, Path.Combine(_folder, "quillon"), 32 * 1024L),
            (_pipe.Settings!.Codec, _pipe.Settings.CacheDirectory, _pipe.Settings.FileSizeLimit)
        );
        // The game ends: its pipeline uploads no more, leaving its files to the pipeline of the next start.
        reporter.Dispose();
        Assert.Equal("close", _pipe.Calls[^1]);
    }

    /// <summary>
    /// Names must match exactly, including case. The digit rows matter because Enum.TryParse
    /// accepts numeric text, so parsing alone would let "0" or "4" through instead of falling back
    /// to NIMBRA.
    /// </summary>
    [Theory]
    [InlineData("JSON", SerializerCodec.JSON)]
    [InlineData("protobuf", SerializerCodec.NIMBRA)]
    [InlineData("", SerializerCodec.NIMBRA)]
    [InlineData("7", SerializerCodec.NIMBRA)]
    [InlineData("0", SerializerCodec.NIMBRA)]
    [InlineData("4", SerializerCodec.NIMBRA)]
    [InlineData("json", SerializerCodec.NIMBRA)]
    [InlineData("MSGPACK", SerializerCodec.MSGPACK)]
    public void An_unknown_codec_name_falls_back_to_the_default(string codec, SerializerCodec expected)
    {
        using var reporter = Reporter(codec);
        reporter.Initialize();
        Assert.Equal(expected, _pipe.Settings!.Codec);
    }

    // A developer run against a game server uploads to that server's analytics route only with the route's token:
    // without it every upload would be refused. A target of its own, from the content or the settings, always holds.
    [Theory]
    [InlineData("", "", "", "")]
    [InlineData("", "", "secret", "http://127.0.0.1:5080/analytics")]
    [InlineData("", "content-token", "", "http://127.0.0.1:5080/analytics")]
    [InlineData("https://events.example", "", "", "https://events.example")]
    public void The_game_servers_analytics_route_is_taken_only_with_its_token(
        string contentEndpoint,
        string contentToken,
        string settingToken,
        string expected
    )
    {
        // The expected route keeps the gateway's host and port but ends in /analytics instead of
        // /rpc. An empty setting token adds no QUILLON_TOKEN assignment at all.
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "SERVER_USE=true",
                    "SERVER_GATEWAY=http://127.0.0.1:5080/rpc",
                    .. settingToken.Length > 0 ? new[] { "QUILLON_TOKEN=" + settingToken } : [],
                ],
                Developer = true,
            }
        );
        try
        {
            using var reporter = Reporter(contentEndpoint, contentToken, "MSGPACK");
            reporter.Initialize();
            Assert.Equal(expected, _pipe.Settings!.Endpoint);
            // Holds for every row, including the one whose endpoint stays empty, so Enabled does
            // not tell whether there is an upload target.
            Assert.True(QuillonReporter.Enabled);
        }
        finally
        {
            // The loaded settings outlive the reporter, so they are reset even when an assertion
            // fails; otherwise later tests would run with this server's settings.
            SettingsLoader.RestoreDefaults();
        }
    }
}
