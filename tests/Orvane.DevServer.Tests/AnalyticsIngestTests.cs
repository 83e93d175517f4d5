/*
 * Tests the way of analytics records from the client pipeline through HTTP into the server's
 * store, and the ingest's handling of bad files and headers. Some tests run a whole pipeline built
 * by Client against the fixture's server; others call Take or Handle on an ingest directly, to
 * control the exact bytes. Events go in through Send, and Settle must finish before a test looks
 * at the store or the folder. Pipeline log lines gather in one process-wide list, while a directly
 * built ingest logs into its own Warnings.
 */
using System.Net;
using Orvane.Quillon;
using QDirectory = Orvane.Quillon.Directory;

namespace Orvane.DevServer.Tests;

[Collection("dev server")]
public sealed class AnalyticsIngestTests : IAsyncLifetime
{
    public sealed class Visit : EventBase
    {
        public int step;
        public string place = "";
    }

    /// <summary>
    /// Settable, so a test can move the pipeline's time forward between two runs.
    /// </summary>
    private sealed class Clock(long now) : ITimeSource
    {
        public long UtcNow { get; set; } = now;
    }

    /// <summary>The pipeline's log lines, for the checks that a token never shows.</summary>
    private sealed class Lines : Orvane.Quillon.ILogger
    {
        /// <summary>
        /// The static initialiser registers the logger once per process. Its lines build up over
        /// all tests and are not cleared, so tests look for the presence or absence of a text and
        /// do not count lines.
        /// </summary>
        public static readonly Lines All = Register();
        private readonly List<string> _lines = [];

        /// <summary>
        /// Returns a copy made under the lock, so a test can go through it while the pipeline is
        /// still logging.
        /// </summary>
        public string[] Snapshot()
        {
            lock (_lines)
                return [.. _lines];
        }

        public LoggerType GetLoggerType() => (LoggerType)77;

        public bool CanUse() => true;

        public void Error(object msg) => Add(msg);

        public void Warn(object msg) => Add(msg);

        public void Log(object msg) => Add(msg);

        private void Add(object msg)
        {
            lock (_lines)
                _lines.Add(msg.ToString()!);
        }

        private static Lines Register()
        {
            var lines = new Lines();
            Orvane.Quillon.Log.Register(lines);
            return lines;
        }
    }

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test method.
    /// </summary>
    private ServerFixture _fixture = null!;
    /// <summary>
    /// Uses the same codec as Client, so serialising a sent visit again gives bytes that can be
    /// compared with the stored ones.
    /// </summary>
    private readonly Serializer _nimbra = Serializer.Create(new Config.Serializer { codec = SerializerCodec.NIMBRA });

    public async Task InitializeAsync()
    {
        // Touching the field makes sure the logger is registered before any pipeline starts.
        _ = Lines.All;
        _fixture = await ServerFixture.StartAsync();
    }

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    private string Token => DevServerSettings.ForDatabase(_fixture.Database).AnalyticsToken;

    private string Url => _fixture.Server.Address + AnalyticsIngest.Path;

    /// <summary>
    /// The small sizes make files of 1 KB and a folder of 8 KB fill up after a few dozen events.
    /// Two clients with the same folder name share their files, which is how a test plays a second
    /// run. A null token means the right one.
    /// </summary>
    private Config Client(Clock clock, string? token = null, string folder = "client", uint dirKb = 8) =>
        new()
        {
            mode = QuillonMode.manual,
            directory = new Config.Directory { path = _fixture.ClientFolder(folder), size = Size.Kb(dirKb) },
            file = new Config.File { size = Size.Kb(1) },
            sender = new Config.Sender
            {
                url = Url,
                token = token ?? Token,
                retries = 5,
                timeout = 1,
            },
            serializer = new Config.Serializer { codec = SerializerCodec.NIMBRA },
            time = clock,
        };

    /// <summary>
    /// Waits until the pipeline is initialised and has no pending work, and fails after 60 real
    /// seconds so that a stuck pipeline cannot hang the run. Settled does not mean delivered: with
    /// the server down or the token wrong, files still wait in the folder.
    /// </summary>
    private static async Task Settle(Quillon.Quillon pipeline)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while ((pipeline.Pending > 0 || !pipeline.Inited) && DateTime.UtcNow < until)
            await Task.Delay(5);
        Assert.True(pipeline.Pending == 0, "the pipeline did not settle");
    }

    /// <summary>
    /// ToList creates the visits once, so the objects returned are the ones that were sent. The
    /// pipeline sets their id, and callers read an id of 0 as an event that was not accepted.
    /// </summary>
    private static List<Visit> Send(Quillon.Quillon pipeline, string place, int count)
    {
        var sent = Enumerable.Range(0, count).Select(n => new Visit { step = n, place = place }).ToList();
        foreach (var visit in sent)
            pipeline.Send(visit);
        return sent;
    }

    private static long FolderBytes(string folder) =>
        System.IO.Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);

    [Fact]
    public async Task Every_record_reaches_the_store_once_byte_exact_and_in_order_across_an_outage_and_a_killed_run()
    {
        var clock = new Clock(1_800_000_000);
        var first = new Quillon.Quillon(Client(clock));
        var accepted = Send(first, "quay", 30);
        await Settle(first);
        Assert.NotEmpty(_fixture.Server.Analytics.Records());

        // The server goes away: records wait in the folder, which stays within its limit.
        var port = new Uri(_fixture.Server.Address).Port;
        // The port was noted beforehand, so the server can later come back at the address the
        // clients were given.
        await _fixture.Server.DisposeAsync();
        accepted.AddRange(Send(first, "market", 80));
        first.Flush();
        await Settle(first);
        var folder = _fixture.ClientFolder("client");
        // The folder may exceed its 8 KB limit by at most the size of one 1 KB file, 9216 bytes in
        // all.
        Assert.InRange(FolderBytes(folder), 1, 8 * 1024 + 1024);
        var waiting = first.directory.FilesAmount;
        Assert.True(waiting > 1);
        // Visits that the full folder turned away keep the id 0 and must not be expected in the
        // store. Of the 110 sent, at most 100 may remain, which proves that the limit did drop
        // some.
        accepted.RemoveAll(v => v.id == 0);
        Assert.InRange(accepted.Count, 31, 100);

        // The run is killed twice over: during an upload the server took but the client never heard of, and in the
        // middle of appending a record.
        var uploaded = await System.IO.File.ReadAllBytesAsync(((Orvane.Quillon.File)first.directory.Peek()!).FullPath);
        var torn = _nimbra.Serialize(new Visit { place = "torn" });
        // Cutting off the last five bytes leaves a file without a single whole record. The next
        // run must drop it, as the log line checked at the end and the empty folder show.
        System.IO.File.WriteAllBytes(Path.Combine(folder, "99_1800000000"), torn[..^5]);
        await _fixture.RestartServer(port);
        using (var client = new HttpClient())
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Url)
            {
                Content = new ByteArrayContent(uploaded),
            };
            request.Headers.Add("TOKEN", Token);
            request.Headers.Add("CLIENT-TIME", "1800000000");
            Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(request)).StatusCode);
        }

        // The next run starts over the same folder, which is full: its first flush sends what waits, and then it
        // takes records again.
        clock.UtcNow += 60;
        var second = new Quillon.Quillon(Client(clock));
        second.Flush();
        var later = Send(second, "harbour", 5);
        second.Flush();
        await Settle(second);
        // Every later visit has an id, so the flush before them freed enough room in the folder.
        Assert.DoesNotContain(later, v => v.id == 0);
        accepted.AddRange(later);

        var stored = _fixture.Server.Analytics.Records();
        // Compares whole sequences, so a lost, doubled, reordered or altered record fails. The
        // accepted visits are serialised only now, with the ids the pipeline gave them.
        Assert.Equal(
            accepted.Select(v => Convert.ToHexString(_nimbra.Serialize(v))),
            stored.Select(r => Convert.ToHexString(r.Raw))
        );
        Assert.Equal(accepted.Select(v => v.id), stored.Select(r => (uint)r.EventId));
        Assert.Empty(System.IO.Directory.GetFiles(folder));
        Assert.Contains(Lines.All.Snapshot(), l => l.Contains("file 99_1800000000 kept 0 whole records"));
    }

    [Fact]
    public async Task Failed_and_stalled_answers_are_retried_in_the_same_run()
    {
        // Each queued fault spoils one upload attempt, so the fourth attempt is the first that can
        // succeed.
        foreach (var fault in new[] { 500, 0, 503 })
            _fixture.Server.Analytics.Faults.Enqueue(fault);
        var pipeline = new Quillon.Quillon(Client(new Clock(1_800_000_000), folder: "retries"));
        var sent = Send(pipeline, "pier", 3);
        pipeline.Flush();
        await Settle(pipeline);
        // Three spoiled attempts and one good one make 4, within the five retries the client
        // allows. The records arrive once, despite the repeats.
        Assert.Equal(4, _fixture.Server.Analytics.Uploads);
        Assert.Equal(sent.Select(v => v.id), _fixture.Server.Analytics.Records().Select(r => (uint)r.EventId));
    }

    [Fact]
    public async Task A_wrong_token_is_refused_and_the_files_wait_without_the_token_in_any_line()
    {
        const string wrong = "not-the-token-0123456789";
        var pipeline = new Quillon.Quillon(Client(new Clock(1_800_000_000), wrong, folder: "wrong"));
        Send(pipeline, "gate", 2);
        pipeline.Flush();
        await Settle(pipeline);
        // One first attempt and five retries make 6, and refused attempts count as uploads too.
        Assert.Equal((6, 6), (_fixture.Server.Analytics.RefusedTokens, _fixture.Server.Analytics.Uploads));
        Assert.Empty(_fixture.Server.Analytics.Records());
        // After its last retry the client keeps the file, so the two visits are not lost.
        Assert.Equal(1u, pipeline.directory.FilesAmount);
        Assert.DoesNotContain(Lines.All.Snapshot(), l => l.Contains(wrong) || l.Contains(Token));
    }

    [Fact]
    public void Only_a_file_that_decodes_whole_is_kept_and_any_other_is_refused_with_nothing_kept()
    {
        var ingest = _fixture.Server.Analytics;
        byte[] Visit(int step) => _nimbra.Serialize(new Visit { step = step });
        // Wraps any payload and codec number in a proper frame with a proper hash. The frame check
        // therefore passes, and the refusal has to come from the codec number or the decoding.
        byte[] Framed(string payload, int codec) =>
            new Serializer(new TextCodec(payload, codec), Hash.Create(HashType.FNV1a32)).Serialize(new Visit());
        var one = Visit(1);
        Assert.Equal((400, "no records"), ingest.Take([], 1));
        var refused = new (byte[] Bytes, string Fault)[]
        {
            // An append that failed midway left a piece of a record between whole ones; a kill cut the last one short.
            (Serializer.Combine(one, Visit(2)[..9], Visit(3)), "record 2 at byte " + one.Length),
            (Serializer.Combine(one, Visit(4)[..^1]), "runs past the end"),
            (Framed("{}", 9), "unknown codec 9"),
            // Frames that hold around payloads that do not decode.
            (Serializer.Combine(one, Framed("[1,2]", 1)), "not a JSON object"),
            (Serializer.Combine(Framed("{\"a\":1}", 3), one), "not a pair of strings"),
            (Framed("{\"a\":1,\"a\":2}", 1), "does not decode"),
            (Framed("{\"a\":\"\\ud800\"}", 1), "does not decode"),
        };
        // Every file must give 422 with a text that names its own fault, so a refusal for some
        // other reason does not pass.
        foreach (var (bytes, fault) in refused)
        {
            var (status, text) = ingest.Take(bytes, 3);
            Assert.Equal((422, true), (status, text.Contains(fault)));
        }
        // Several refused files held a whole record beside the bad one; the empty store shows that
        // none of it was kept.
        Assert.Empty(ingest.Records());
        var file = Serializer.Combine(one, Visit(3));
        Assert.Equal((200, "kept 2 records"), ingest.Take(file, 2));
        // The same bytes sent again get 200, so a client that missed the first answer can delete
        // its file, and nothing is stored twice.
        Assert.Equal((200, "already kept"), ingest.Take(file, 2));
        Assert.Equal(file, Serializer.Combine([.. ingest.Records().Select(r => r.Raw)]));
    }

    [Fact]
    public void Mutated_record_files_are_answered_200_or_refused_and_cost_a_few_times_their_size()
    {
        // Uses its own database, so the thousands of kept and refused inputs do not mix with the
        // fixture's records.
        var ingest = new AnalyticsIngest(Path.Combine(_fixture.Root, "fuzz.db"), "token", new Warnings());
        var codecs = new[] { SerializerCodec.JSON, SerializerCodec.NIMBRA, SerializerCodec.MSGPACK }
            .Select(c => Serializer.Create(new Config.Serializer { codec = c }))
            .ToArray();
        // Holds two records from each of the three codecs: one with an accented letter, a
        // surrogate pair, NaN and a negative number, the other with an empty string and very large
        // numbers. Mutations thus start from every decoder and from unusual values.
        var good = Serializer.Combine([
            .. codecs.Select(c =>
                c.Serialize(
                    new Sample
                    {
                        place = "quay \u00e9\ud83d\ude00",
                        ratio = double.NaN,
                        level = -3,
                    }
                )
            ),
            .. codecs.Select(c =>
                c.Serialize(
                    new Sample
                    {
                        place = "",
                        ratio = 1e300,
                        level = long.MaxValue,
                    }
                )
            ),
        ]);
        var other = Serializer.Combine([.. codecs.Select(c => c.Serialize(new Visit { step = 9, place = "pier" }))]);
        // The unmutated file must be accepted, or the refusals below would say nothing about the
        // mutations.
        Assert.Equal(200, ingest.Take(good, 1).Status);
        var answers = new Dictionary<int, int>();
        foreach (var (index, input) in Orvane.Testing.Mutations.Of(good, other, atLeast: 3000))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            int status;
            try
            {
                status = ingest.Take(input, 1).Status;
            }
            catch (Exception e)
            {
                // The case index goes into the message so that the failing input can be found
                // again. Assert.Fail throws, but the compiler still needs the return to accept
                // that status is assigned afterwards.
                Assert.Fail(Orvane.Testing.Mutations.Case(index) + ": " + e);
                return;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(status is 200 or 400 or 422, Orvane.Testing.Mutations.Case(index) + ": " + status);
            // The limit is a fixed 256 KB plus 16 bytes for each input byte: 1000 bytes of input
            // may cost 262,144 + 16,000 = 278,144. A damaged length field must not lead to a huge
            // buffer.
            Assert.True(
                allocated < 256 * 1024 + 16L * input.Length,
                Orvane.Testing.Mutations.Case(index) + ": " + allocated + " bytes for " + input.Length
            );
            answers[status] = answers.GetValueOrDefault(status) + 1;
        }
        // The draw reaches both answers, so the check above is not only of refusals.
        Assert.True(
            answers.GetValueOrDefault(200) > 10 && answers.GetValueOrDefault(422) > 1000,
            string.Join(",", answers)
        );
    }

    public sealed class Sample : EventBase
    {
        public string place = "";
        public double ratio;
        public long level;
    }

    [Fact]
    public async Task The_listing_shows_what_arrived_and_an_upload_needs_its_headers()
    {
        using var client = new HttpClient();
        // A null argument leaves its header out altogether, so each call below tests one header at
        // a time.
        async Task<HttpStatusCode> Post(string? token, string? time)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Url)
            {
                Content = new ByteArrayContent(_nimbra.Serialize(new Visit { place = "lighthouse" })),
            };
            if (token is not null)
                request.Headers.Add("TOKEN", token);
            if (time is not null)
                request.Headers.Add("CLIENT-TIME", time);
            return (await client.SendAsync(request)).StatusCode;
        }
        // Without a token the answer is 401 even though the time is there; with the token but no
        // time it is 400.
        Assert.Equal(HttpStatusCode.Unauthorized, await Post(null, "1"));
        Assert.Equal(HttpStatusCode.BadRequest, await Post(Token, null));
        Assert.Equal(HttpStatusCode.OK, await Post(Token, "1"));
        // The listing is the players' data: it wants the token too.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync(Url)).StatusCode);
        using var list = new HttpRequestMessage(HttpMethod.Get, Url);
        list.Headers.Add("TOKEN", Token);
        var listing = await (await client.SendAsync(list)).Content.ReadAsStringAsync();
        Assert.Contains("lighthouse", listing);
    }

    [Fact]
    public async Task A_refused_upload_is_answered_with_its_reason_and_logged()
    {
        var log = new Warnings();
        var ingest = new AnalyticsIngest(Path.Combine(_fixture.Root, "refusals.db"), "token", log);
        // The frame is sound and only the codec number is unknown, so the reason in the answer can
        // be checked word for word.
        var newer = new Serializer(new TextCodec("{}", 9), Hash.Create(HashType.FNV1a32)).Serialize(new Visit());
        var context = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        context.Request.Headers["TOKEN"] = "token";
        context.Request.Headers["CLIENT-TIME"] = "1";
        context.Request.Body = new MemoryStream(newer);
        var answer = new MemoryStream();
        // A DefaultHttpContext discards what is written to its response, so a stream is put in to
        // read the answer back.
        context.Response.Body = answer;
        await ingest.Handle(context);
        Assert.Equal(422, context.Response.StatusCode);
        Assert.Contains("unknown codec 9", System.Text.Encoding.UTF8.GetString(answer.ToArray()));
        Assert.Contains(log.Lines, l => l.StartsWith("Analytics upload refused") && l.Contains("unknown codec 9"));
        Assert.Empty(ingest.Records());
    }

    [Fact]
    public async Task Wrong_token_posts_are_refused_each_and_logged_once_a_minute()
    {
        var log = new Warnings();
        var ingest = new AnalyticsIngest(Path.Combine(_fixture.Root, "tokens.db"), "token", log);
        var statuses = new List<int>();
        for (var i = 0; i < 200; i++)
        {
            var context = new Microsoft.AspNetCore.Http.DefaultHttpContext();
            // Each post carries a different token, so the single log line cannot come from
            // remembering one repeated value.
            context.Request.Headers["TOKEN"] = "guess-" + i;
            context.Request.Headers["CLIENT-TIME"] = "1";
            context.Request.Body = new MemoryStream(_nimbra.Serialize(new Visit()));
            context.Response.Body = new MemoryStream();
            await ingest.Handle(context);
            statuses.Add(context.Response.StatusCode);
        }
        Assert.All(statuses, s => Assert.Equal(401, s));
        // All 200 refusals are counted, but only the first may be logged; the loop is expected to
        // end within the minute.
        Assert.Equal((200, 1), (ingest.RefusedTokens, log.Lines.Count(l => l.Contains("wrong or missing TOKEN"))));
    }

    /// <summary>
    /// Keeps the formatted text of each entry and drops its level, so tests can check only the
    /// wording. It has no lock, as the tests call the ingest directly and wait for each call to
    /// finish.
    /// </summary>
    private sealed class Warnings : Microsoft.Extensions.Logging.ILogger
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(
            Microsoft.Extensions.Logging.LogLevel logLevel,
            Microsoft.Extensions.Logging.EventId eventId,
            TState state,
            Exception? exception,
            Func<TState, Exception?, string> formatter
        ) => Lines.Add(formatter(state, exception));
    }

    /// <summary>
    /// Ignores the event it is given and always writes the fixed text, which lets a test put any
    /// payload under any codec number.
    /// </summary>
    private sealed class TextCodec(string text, int id) : ISerializerCodec
    {
        public byte[] Encode(object obj) => System.Text.Encoding.UTF8.GetBytes(text);

        public int GetCodecType() => id;

        public string GetDataString(byte[] data) => text;
    }
}
