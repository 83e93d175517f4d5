/*
 * Runs the upload pipeline from end to end: events go in through Send, become records in small
 * files under a temporary folder, and leave as requests to a loopback endpoint that keeps their
 * bodies. Send and Flush return before the work is done, so a case waits for the pipeline to
 * settle before it compares the endpoint, the folder and the log. Cases that need exact files
 * write them through the directory of an idle pipeline and then start an upload run. Others put
 * files on disk first and start a pipeline over them, as a restarted game would. Checks on new log
 * lines note the shared log's length beforehand.
 */
namespace Orvane.Quillon.Tests;

public sealed class PipelineTests : IDisposable
{
    /// <summary>
    /// The time is in whole seconds and moves only when a test sets it, so file names, event times
    /// and the CLIENT-TIME header can be predicted.
    /// </summary>
    private sealed class Clock(long now) : ITimeSource
    {
        public long UtcNow { get; set; } = now;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder, endpoint and
    /// clock are not shared between cases.
    /// </summary>
    private readonly string _folder = System.IO.Directory.CreateTempSubdirectory("quillon-").FullName;
    private readonly Endpoint _endpoint = new();
    private readonly Clock _clock = new(1_800_000_000);

    public void Dispose()
    {
        _endpoint.Dispose();
        System.IO.Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The sizes are small so that a few events fill a file. Five retries make six attempts in one
    /// run, 1 + 5, a number several cases count on. The backoff is in seconds.
    /// </summary>
    private Config Settings(uint fileKb = 1, uint dirKb = 10, SerializerCodec codec = SerializerCodec.NIMBRA) =>
        new()
        {
            mode = QuillonMode.prod,
            directory = new Config.Directory { path = Path.Combine(_folder, "q"), size = Size.Kb(dirKb) },
            file = new Config.File { size = Size.Kb(fileKb) },
            sender = new Config.Sender
            {
                url = _endpoint.Url,
                token = "secret-token-1",
                retries = 5,
                timeout = 2,
                backoff = 0.05,
            },
            serializer = new Config.Serializer { codec = codec },
            time = _clock,
        };

    /// <summary>
    /// Pending work at zero is not enough, since a pipeline that was sent nothing may still be
    /// starting up, so Inited is awaited as well. After 20 seconds the wait gives up and the
    /// assertion fails instead of hanging the run.
    /// </summary>
    private static async Task Idle(Quillon pipeline)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while ((pipeline.Pending > 0 || !pipeline.Inited) && DateTime.UtcNow < until)
            await Task.Delay(5);
        Assert.True(pipeline.Inited && pipeline.Pending == 0, "the pipeline did not settle");
    }

    /// <summary>
    /// Records come in upload order, and a body sent twice gives its records twice. The query is
    /// lazy and reads the endpoint again on each enumeration, so its result can change after a
    /// further flush.
    /// </summary>
    private static IEnumerable<Record> Received(Endpoint endpoint) =>
        endpoint.Uploads.SelectMany(u => RecordReader.Read(u.Body).Records);

    [Fact]
    public async Task Events_sent_before_start_up_are_written_in_turn_and_uploaded_with_token_and_time()
    {
        // The events are handed over without waiting for start-up, so the pipeline has to hold
        // them and keep their order.
        var pipeline = new Quillon(Settings());
        var events = Enumerable.Range(0, 5).Select(n => new EventTiny { n = n, test = true }).ToList();
        foreach (var e in events)
            pipeline.Send(e);
        // Every event is read until its record is made, and none after.
        Assert.Equal(5, pipeline.Unrecorded);
        pipeline.Flush();
        await Idle(pipeline);
        Assert.Equal(0, pipeline.Unrecorded);
        var upload = Assert.Single(_endpoint.Uploads);
        Assert.Equal(("secret-token-1", "1800000000"), (upload.Token, upload.ClientTime));
        var ids = events.Select(e => e.id).ToList();
        // The ids are compared with a run that starts at whatever the first one is, so the check
        // is on consecutive numbering and not on a fixed start.
        Assert.Equal(Enumerable.Range((int)ids[0], 5).Select(i => (uint)i), ids);
        // The events were sent with test = true, and prod mode has cleared it. Name, time and flag
        // are written into the sent object itself.
        Assert.All(events, e => Assert.Equal(("event_tiny", false, 1_800_000_000L), (e.event_name, e.test, e.time)));
        // Because the sent objects now hold their final ids and times, serializing them again must
        // give the very bytes that were uploaded.
        var serializer = Serializer.Create(new Config.Serializer { codec = SerializerCodec.NIMBRA });
        Assert.Equal(Serializer.Combine([.. events.Select(serializer.Serialize)]), upload.Body);
        // A file is deleted once its upload has been accepted.
        Assert.Empty(System.IO.Directory.GetFiles(Path.Combine(_folder, "q")));
    }

    /// <summary>
    /// Test mode forces the flag on and prod forces it off, whatever the event was given. Manual
    /// leaves the given value, so it needs a row for each.
    /// </summary>
    [Theory]
    [InlineData(QuillonMode.test, false, true)]
    [InlineData(QuillonMode.prod, true, false)]
    [InlineData(QuillonMode.manual, true, true)]
    [InlineData(QuillonMode.manual, false, false)]
    public void The_mode_decides_the_test_flag(QuillonMode mode, bool given, bool expected)
    {
        var e = new EventTiny { test = given };
        new EventRegistry(mode, _clock).Assign(e);
        Assert.Equal(expected, e.test);
    }

    /// <summary>
    /// An underscore goes before each capital except the first, and digits stay with the letter
    /// before them: M2Item gives m2_item, and ABC gives a_b_c because a run of capitals is not
    /// treated as one word.
    /// </summary>
    [Theory]
    [InlineData("EventOrderCompleted", "event_order_completed")]
    [InlineData("EventM2ResourceFlow", "event_m2_resource_flow")]
    [InlineData("LuckyRiverMergeM2Item", "lucky_river_merge_m2_item")]
    [InlineData("ABC", "a_b_c")]
    public void The_event_name_comes_from_the_class_name(string className, string expected)
    {
        // The class is built at run time so that any name can be tried without declaring it. Its
        // generated default constructor is what lets Activator create an instance.
        var type = System
            .Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(
                new System.Reflection.AssemblyName("names"),
                System.Reflection.Emit.AssemblyBuilderAccess.Run
            )
            .DefineDynamicModule("names")
            .DefineType(className, System.Reflection.TypeAttributes.Public, typeof(EventBase))
            .CreateType();
        Assert.Equal(expected, EventName.ResolveName((EventBase)Activator.CreateInstance(type)!));
    }

    [Fact]
    public async Task A_record_that_does_not_fit_closes_the_file_and_uploads_every_closed_file_oldest_first()
    {
        var pipeline = new Quillon(Settings(fileKb: 1));
        var events = Enumerable.Range(0, 40).Select(n => new EventTiny { n = n }).ToList();
        foreach (var e in events)
            pipeline.Send(e);
        await Idle(pipeline);
        // No flush was asked for, so these uploads come from files that closed because the next
        // record did not fit. A body stays strictly below 1024 bytes, as a file is closed before
        // it would reach the limit.
        Assert.True(_endpoint.Uploads.Count >= 3);
        Assert.All(_endpoint.Uploads, u => Assert.True(u.Body.Length < 1024));
        var received = Received(_endpoint).Select(r => PayloadText.Decode(r.Codec, r.Payload)["n"]!["v"]!.ToString());
        // What is left sits in the current file, which waits for the next flush.
        var expected = events.Take(received.Count()).Select(e => e.n.ToString());
        // Both sides must be compared before the flush below, since the lazy query would then also
        // return the records still waiting in the current file.
        Assert.Equal(expected, received);
        pipeline.Flush();
        await Idle(pipeline);
        Assert.Equal(40, Received(_endpoint).Count());
    }

    /// <summary>
    /// An empty file is not worth a request: both flushes must end with nothing uploaded and no
    /// closed file left in the list.
    /// </summary>
    [Fact]
    public async Task A_flush_with_nothing_written_makes_no_request()
    {
        var pipeline = new Quillon(Settings());
        pipeline.Flush();
        pipeline.Flush();
        await Idle(pipeline);
        Assert.Empty(_endpoint.Uploads);
        Assert.Equal(0u, pipeline.directory.FilesAmount);
    }

    [Fact]
    public async Task A_full_folder_drops_events_without_a_line_until_an_upload_frees_it()
    {
        var config = Settings(fileKb: 1, dirKb: 2);
        // The port was free a moment ago and nothing listens on it, so uploads fail and the files
        // pile up. With no retries, each run gives up after one attempt.
        config.sender.url = "http://127.0.0.1:" + Endpoint.FreePort() + "/";
        config.sender.retries = 0;
        var pipeline = new Quillon(config);
        for (var n = 0; n < 60; n++)
            pipeline.Send(new EventTiny { n = n });
        await Idle(pipeline);
        var size = System.IO.Directory.GetFiles(config.directory.path).Sum(f => new FileInfo(f).Length);
        // The limit counts as reached at 2048 bytes, and the record that reaches it is still
        // written whole. The total may therefore go past the limit, but by no more than one file's
        // 1024 bytes.
        Assert.InRange(size, 2048, 2048 + 1024);
        var dropped = new EventTiny();
        pipeline.Send(dropped);
        await Idle(pipeline);
        // An id of 0 shows that the event was turned away before the registry stamped it.
        Assert.Equal(0u, dropped.id);
    }

    [Fact]
    public async Task An_unreachable_endpoint_gets_six_attempts_at_the_oldest_file_and_every_file_waits()
    {
        var config = Settings();
        var port = Endpoint.FreePort();
        config.sender.url = "http://127.0.0.1:" + port + "/";
        var pipeline = new Quillon(config);
        // Start-up must be over before the directory is used directly, or the pipeline's own
        // listing and file creation would mix with the writes below.
        await Idle(pipeline);
        for (var n = 0; n < 3; n++)
        {
            pipeline.directory.MakeNewFile();
            await pipeline.directory.Write(Serializer.Create(config.serializer).Serialize(new EventTiny { n = n }));
        }
        var before = LogLines.Shared.Lines.Length;
        await pipeline.FlushTask();
        // The name is read after the run, which works because a failed file stays at the head of
        // the order.
        var oldest = pipeline.directory.Peek()!.Name;
        var failed = LogLines
            .Shared.Lines.Skip(before)
            .Count(l => l.Contains(" attempt ") && l.EndsWith(" to send failed"));
        Assert.Equal((6, 3u), (failed, pipeline.directory.FilesAmount));
        // The count above takes failed attempts at any file, this one those at the oldest. Both
        // are six, so the run did not spend an attempt on a later file.
        Assert.Equal(
            6,
            LogLines
                .Shared.Lines.Skip(before)
                .Count(l => l.Contains("File " + oldest + " attempt ") && l.EndsWith("to send failed"))
        );
        // The token goes out as a header but must not show up in the log, not even when a request
        // fails.
        Assert.DoesNotContain(LogLines.Shared.Lines, l => l.Contains("secret-token-1"));
    }

    // An answer against the file itself takes it out of the order, kept aside with an error line, and the files behind
    // it go on; an answer that would refuse every file alike leaves them all waiting, the oldest first.
    [Theory]
    [InlineData(422, true)]
    [InlineData(400, true)]
    [InlineData(413, true)]
    [InlineData(401, false)]
    [InlineData(404, false)]
    public async Task A_file_the_endpoint_refuses_is_kept_aside_and_the_files_behind_it_are_uploaded(
        int status,
        bool refusesTheFile
    )
    {
        var config = Settings();
        var pipeline = new Quillon(config);
        await Idle(pipeline);
        var serializer = Serializer.Create(config.serializer);
        var written = new List<byte[]>();
        for (var n = 0; n < 3; n++)
        {
            // Each file gets a single record and is closed at once, so a body in the uploads
            // identifies its file.
            written.Add(serializer.Serialize(new EventTiny { n = n }));
            await pipeline.directory.Write(written[^1]);
            pipeline.directory.MakeNewFile();
        }
        var names = pipeline.directory.Previous.Select(f => f.Name).ToList();
        var refused = names[0];
        // A refusal of the file itself ends its attempts, so one answer is queued and the later
        // files get the default 200. The other statuses are retried, so all six attempts of the
        // run need one.
        for (var i = 0; i < (refusesTheFile ? 1 : 6); i++)
            _endpoint.Answers.Enqueue(status);
        var before = LogLines.Shared.Lines.Length;
        await pipeline.FlushTask();

        var aside = Path.Combine(config.directory.path, Directory.RefusedFolder, refused);
        var errors = LogLines.Shared.Lines.Skip(before).Where(l => l.Contains(refused + " was refused")).ToList();
        if (refusesTheFile)
        {
            Assert.Equal(0u, pipeline.directory.FilesAmount);
            Assert.Equal(written[0], System.IO.File.ReadAllBytes(aside));
            Assert.Contains(aside, Assert.Single(errors));
            // The first upload is the refused file, so the two behind it are compared from the
            // second on.
            Assert.Equal(written[1..], _endpoint.Uploads.Skip(1).Select(u => u.Body));
            // The next start neither uploads nor lists the file kept aside.
            var next = new Quillon(config);
            await Idle(next);
            Assert.Equal(0u, next.directory.FilesAmount);
        }
        else
        {
            // The flush also closes the current file, which adds a name behind these three, so
            // just the first three are compared.
            Assert.Equal(names, pipeline.directory.Previous.Select(f => f.Name).Take(3));
            Assert.False(System.IO.File.Exists(aside));
            Assert.Empty(errors);
            Assert.All(_endpoint.Uploads, u => Assert.Equal(written[0], u.Body));
        }
    }

    // Record files as the disk has them, but one of them cannot be read.
    private sealed class OneUnreadable(string name) : IFileFactory
    {
        /// <summary>
        /// Only the file with the given name is wrapped. The others behave as usual, which shows
        /// that the failure of one does not hold up the rest.
        /// </summary>
        public IFile CreateFileInfo(int id, string path) =>
            Path.GetFileName(path) == name ? new Unreadable(new File(id, path)) : new File(id, path);

        private sealed class Unreadable(File file) : IFile
        {
            public int Id => file.Id;
            public string Name => file.Name;

            public Task<bool> Exists() => file.Exists();

            public Task Delete() => file.Delete();

            public Task OpenOrCreate() => file.OpenOrCreate();

            public Task Append(byte[] data) => file.Append(data);

            public Task<ulong> CalcSize() => file.CalcSize();

            /// <summary>
            /// Every other member goes to the real file, so this one is still found, sized and
            /// listed at start-up, and the failure appears when its content is asked for. The
            /// exception's text is what the log line is expected to quote.
            /// </summary>
            public Task<byte[]> Read() => throw new UnauthorizedAccessException("Access to the path is denied.");
        }
    }

    // A file at the head of the order that cannot be read is set aside at once with one error line, without a failed
    // attempt counted, and the files behind it are uploaded; where it cannot be moved aside it stays for the next start.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_unreadable_file_is_set_aside_and_the_files_behind_it_are_uploaded(bool canMoveAside)
    {
        var config = Settings();
        config.sender.retries = 1;
        // A first pipeline writes the files normally and is closed. The second starts over the
        // same folder with the factory that cannot read the oldest one.
        var first = new Quillon(config);
        await Idle(first);
        var written = await ClosedFiles(first, config, 3);
        var unreadable = first.directory.Peek()!.Name;
        first.Close();
        // A plain file with the folder's name stands where the refused folder should be created,
        // so the move aside has to fail.
        if (!canMoveAside)
            System.IO.File.WriteAllText(Path.Combine(config.directory.path, Directory.RefusedFolder), "in the way");
        config.file.files = new OneUnreadable(unreadable);
        var before = LogLines.Shared.Lines.Length;
        var pipeline = new Quillon(config);
        await Idle(pipeline);
        await pipeline.FlushTask();

        Assert.Equal(written[1..], _endpoint.Uploads.Select(u => u.Body));
        // The file leaves the list in both cases, even where it is still on disk, or it would
        // block the ones behind it for the rest of the run.
        Assert.Equal(0u, pipeline.directory.FilesAmount);
        var lines = LogLines.Shared.Lines.Skip(before).ToList();
        Assert.DoesNotContain(lines, l => l.EndsWith(" to send failed"));
        var error = Assert.Single(lines, l =>
            l.Contains(unreadable + " can't be read (Access to the path is denied.)")
        );
        var aside = Path.Combine(config.directory.path, Directory.RefusedFolder, unreadable);
        var inPlace = Path.Combine(config.directory.path, unreadable);
        // The test reads the disk directly, past the failing wrapper, to show that the content is
        // kept intact in either place.
        Assert.Equal(written[0], System.IO.File.ReadAllBytes(canMoveAside ? aside : inPlace));
        Assert.Contains(canMoveAside ? aside : "waits for the next start", error);
    }

    /// <summary>
    /// Writes one record to each file, oldest first, and returns the bodies in that order. The
    /// pipeline must be idle, because this goes straight to its directory. The events skip the
    /// registry as well, so they have no id or time and differ only in n.
    /// </summary>
    private static async Task<List<byte[]>> ClosedFiles(Quillon pipeline, Config config, int count)
    {
        var serializer = Serializer.Create(config.serializer);
        var written = new List<byte[]>();
        for (var n = 0; n < count; n++)
        {
            written.Add(serializer.Serialize(new EventTiny { n = n }));
            await pipeline.directory.Write(written[^1]);
            pipeline.directory.MakeNewFile();
        }
        return written;
    }

    [Fact]
    public async Task A_file_the_endpoint_fails_on_is_tried_with_pauses_then_set_aside_once_newer_files_go_through()
    {
        var config = Settings();
        config.sender.backoff = 0.2;
        var pipeline = new Quillon(config);
        await Idle(pipeline);
        var written = await ClosedFiles(pipeline, config, 3);
        var poison = pipeline.directory.Peek()!.Name;
        // Only the first body is answered with 500. The others get null, which falls through to
        // the queued answers and, as none are queued, to 200.
        _endpoint.AnswerFor = body => body.SequenceEqual(written[0]) ? 500 : null;
        pipeline.Flush();
        await Idle(pipeline);

        var uploads = _endpoint.Uploads.Select(u => u.Body).ToList();
        var times = _endpoint.Answered.ToList();
        // Three tries with growing pauses, then the newer files, and the last try between them finds the endpoint
        // failing on this file alone.
        Assert.Equal([written[0], written[0], written[0], written[1], written[0], written[2]], uploads);
        // The pause doubles from 0.2 to 0.4 seconds. Each is checked with 0.02 seconds of slack,
        // and the times line up with the uploads because the endpoint queues one of each per
        // request.
        Assert.True(times[1] - times[0] >= TimeSpan.FromSeconds(0.18), (times[1] - times[0]).ToString());
        Assert.True(times[2] - times[1] >= TimeSpan.FromSeconds(0.38), (times[2] - times[1]).ToString());
        Assert.Equal(0u, pipeline.directory.FilesAmount);
        Assert.Equal(
            written[0],
            System.IO.File.ReadAllBytes(Path.Combine(config.directory.path, Directory.RefusedFolder, poison))
        );
    }

    /// <summary>
    /// Only setting Now moves this clock, so a pause measured with it lasts until the test ends it,
    /// however long the test takes in real time.
    /// </summary>
    private sealed class StoppedClock : TimeProvider
    {
        public DateTimeOffset Now = new(2027, 1, 2, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task Events_sent_while_a_failed_file_waits_out_its_pause_are_written_at_once_and_uploaded_after_it()
    {
        // Files of 64 KB leave room for all four events, so none is closed for lack of space and
        // the uploads depend on the flushes alone.
        var config = Settings(fileKb: 64);
        var clock = new StoppedClock();
        (config.sender.backoff, config.sender.clock) = (60, clock);
        // The first upload must end in the endpoint's failure, not in the client giving up on a slow answer first: a
        // request timed out is tried again at once, and then the file is taken before the events join it.
        config.sender.timeout = 30;
        var pipeline = new Quillon(config);
        pipeline.Send(new EventTiny { n = 0 });
        // The failure must be queued before the flush, so that it is there when the first request
        // asks for its answer.
        _endpoint.Answers.Enqueue(500);
        pipeline.Flush();
        await Until(() => _endpoint.Requests == 1);

        // The pause waits a minute of a clock that stands still: the events behind it reach the disk all the same.
        for (var n = 1; n <= 3; n++)
            pipeline.Send(new EventTiny { n = n });
        pipeline.Flush();
        await Until(() => OnDisk(config).Count() == 4);
        Assert.Equal(["0", "1", "2", "3"], OnDisk(config).Order());
        // Real time passes here to give a stray request the chance to arrive. The stopped clock
        // must still hold the second attempt back.
        await Task.Delay(200);
        Assert.Equal(1, _endpoint.Requests);
        Assert.True(pipeline.Pending > 0, "the pause no longer counts as work handed over");

        // Exactly the length of the pause, so the file becomes due at its boundary and not some
        // time after it.
        clock.Now += TimeSpan.FromSeconds(60);
        await Idle(pipeline);
        var received = Received(_endpoint).Select(r => PayloadText.Decode(r.Codec, r.Payload)["n"]!["v"]!.ToString());
        // The endpoint keeps bodies it answers with a failure too, so event 0 appears once for the
        // failed upload and once for the accepted one.
        Assert.Equal(["0", "0", "1", "2", "3"], received);
        Assert.Equal(0u, pipeline.directory.FilesAmount);
    }

    /// <summary>
    /// Waits up to ten seconds, then evaluates the condition once more for the assertion. The
    /// condition must therefore be free of side effects and stay true once it has become so.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until)
            await Task.Delay(5);
        Assert.True(condition(), "timed out");
    }

    /// <summary>
    /// Subfolders are not searched, so files set aside are left out. The listing has no guaranteed
    /// order, which is why the caller sorts the values.
    /// </summary>
    private static IEnumerable<string> OnDisk(Config config) =>
        System
            .IO.Directory.GetFiles(config.directory.path)
            .SelectMany(f => RecordReader.Read(ReadWhenFree(f)).Records)
            .Select(r => PayloadText.Decode(r.Codec, r.Payload)["n"]!["v"]!.ToString());

    // The pipeline holds a file to itself while it writes one; the test reads it once it is let go.
    private static byte[] ReadWhenFree(string path)
    {
        // The loop ends by returning or by throwing. A busy file is tried again up to 200 times, 5
        // ms apart, for about a second. If the file no longer exists, the filter lets the
        // exception through at once.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return System.IO.File.ReadAllBytes(path);
            }
            catch (IOException) when (attempt < 200 && System.IO.File.Exists(path))
            {
                Thread.Sleep(5);
            }
        }
    }

    [Fact]
    public async Task A_refused_file_with_damage_between_whole_records_sends_them_on_their_own()
    {
        var config = Settings();
        var pipeline = new Quillon(config);
        await Idle(pipeline);
        var serializer = Serializer.Create(config.serializer);
        var (one, two) = (serializer.Serialize(new EventTiny { n = 1 }), serializer.Serialize(new EventTiny { n = 2 }));
        // An append that failed midway.
        await pipeline.directory.Write(Serializer.Combine(one, two[..7], two));
        pipeline.directory.MakeNewFile();
        // The endpoint refuses a body for as long as it holds damage, so only a mended copy can
        // get through.
        _endpoint.AnswerFor = body => RecordReader.Scan(body).IsWhole ? null : 422;
        var before = LogLines.Shared.Lines.Length;
        await pipeline.FlushTask();
        Assert.Equal(Serializer.Combine(one, two), _endpoint.Uploads.Last().Body);
        Assert.Equal(0u, pipeline.directory.FilesAmount);
        // The mended file was accepted, so nothing had to be set aside and the folder for refused
        // files was not even created.
        Assert.False(System.IO.Directory.Exists(Path.Combine(config.directory.path, Directory.RefusedFolder)));
        Assert.Single(LogLines.Shared.Lines.Skip(before), l => l.Contains("kept 2 whole records; 7 damaged bytes"));
    }

    [Fact]
    public async Task An_endpoint_failing_on_every_file_sets_none_aside_and_takes_them_all_once_it_mends()
    {
        var config = Settings();
        var pipeline = new Quillon(config);
        await Idle(pipeline);
        var written = await ClosedFiles(pipeline, config, 3);
        _endpoint.AnswerFor = _ => 500;
        pipeline.Flush();
        await Idle(pipeline);
        // Six attempts are one run's budget, spent here as three at each of the two oldest files.
        Assert.Equal(6, _endpoint.Uploads.Count);
        // The flush closed the empty current file behind them.
        Assert.Equal(4u, pipeline.directory.FilesAmount);
        // A file is set aside once others get through while it fails. Here none did, so the fault
        // counts as the endpoint's and the files stay.
        Assert.False(System.IO.Directory.Exists(Path.Combine(config.directory.path, Directory.RefusedFolder)));

        // The next run finds the files tried three times each held back, sends the newest, and then the held ones.
        _endpoint.AnswerFor = null;
        await pipeline.FlushTask();
        Assert.Equal(0u, pipeline.directory.FilesAmount);
        // The bodies are sorted as hex because the order of the held files is left open. That the
        // newest goes first is checked on its own below.
        Assert.Equal(
            written.Select(Convert.ToHexString).Order(),
            _endpoint.Uploads.Skip(6).Select(u => Convert.ToHexString(u.Body)).Order()
        );
        Assert.Equal(written[2], _endpoint.Uploads.Skip(6).First().Body);
    }

    /// <summary>
    /// Closing must stop the uploads but not the writing: the events already sent still reach the
    /// disk, and the next pipeline over the folder delivers them.
    /// </summary>
    [Fact]
    public async Task A_closed_pipeline_writes_what_it_was_sent_but_uploads_no_more_and_leaves_its_files_to_the_next()
    {
        var config = Settings();
        config.sender.timeout = 1;
        // The endpoint holds a request for a minute, far beyond the client's time-out, so the
        // first upload cannot succeed.
        _endpoint.AnswerAfterMilliseconds = 60_000;
        var first = new Quillon(config);
        first.Send(new EventTiny { n = 0 });
        first.Flush();
        first.Send(new EventTiny { n = 1 });
        first.Flush();
        first.Send(new EventTiny { n = 2 });
        var until = DateTime.UtcNow.AddSeconds(20);
        // Closing before the first request has arrived would test something else, so the wait ends
        // when the endpoint has counted it.
        while (_endpoint.Requests == 0 && DateTime.UtcNow < until)
            await Task.Delay(5);
        // The game ends while its first upload waits for an answer that comes far too late: six attempts at each of
        // two upload runs would keep the pipeline busy for twelve time-outs.
        var closing = DateTime.UtcNow;
        first.Close();
        await Idle(first);
        Assert.InRange((DateTime.UtcNow - closing).TotalSeconds, 0, 5);
        // The count includes requests that were not answered, so it shows that the close prevented
        // a second attempt and the second flush's upload.
        Assert.Equal(1, _endpoint.Requests);
        var kept = System
            .IO.Directory.GetFiles(config.directory.path)
            .Order()
            .SelectMany(f => RecordReader.Read(System.IO.File.ReadAllBytes(f)).Records)
            .Select(r => PayloadText.Decode(r.Codec, r.Payload)["n"]!["v"]!.ToString());
        Assert.Equal(["0", "1", "2"], kept.Order());

        // The next start over the folder uploads every record, in order.
        _endpoint.AnswerAfterMilliseconds = 0;
        var next = new Quillon(config);
        next.Flush();
        await Idle(next);
        // The endpoint stores a body after its delay, so the abandoned first request is not among
        // these and event 0 appears once. The values are not sorted here, as upload order is part
        // of the check.
        var received = Received(_endpoint).Select(r => PayloadText.Decode(r.Codec, r.Payload)["n"]!["v"]!.ToString());
        Assert.Equal(["0", "1", "2"], received);
    }

    /// <summary>
    /// Three failures and one success fit in a run's six attempts. The 204 is a success status in
    /// HTTP, yet the pipeline retries it as well, because only 200 confirms the upload.
    /// </summary>
    [Fact]
    public async Task Failed_answers_are_retried_in_the_same_run_and_only_a_200_counts()
    {
        foreach (var status in new[] { 500, 204, 503 })
            _endpoint.Answers.Enqueue(status);
        var pipeline = new Quillon(Settings());
        pipeline.Send(new EventTiny());
        pipeline.Flush();
        await Idle(pipeline);
        Assert.Equal(4, _endpoint.Uploads.Count);
        // Every attempt must send the same bytes, so the four bodies collapse into one distinct
        // value.
        Assert.Single(_endpoint.Uploads.Select(u => Convert.ToHexString(u.Body)).Distinct());
        Assert.Equal(0u, pipeline.directory.FilesAmount);
    }

    /// <summary>
    /// An event that cannot be encoded must not stop the queue: the exception is caught and logged
    /// once, and the event sent after it still arrives.
    /// </summary>
    [Fact]
    public async Task A_bad_enumeration_loses_its_event_with_one_warning_and_the_next_is_recorded()
    {
        var pipeline = new Quillon(Settings());
        var before = LogLines.Shared.Lines.Length;
        pipeline.Send(new EventBadBacking());
        pipeline.Send(new EventTiny { n = 8 });
        pipeline.Flush();
        await Idle(pipeline);
        Assert.Single(LogLines.Shared.Lines.Skip(before), l =>
            l.StartsWith("warn ") && l.Contains("Exception during RunTask: '") && l.Contains("invalid backing type")
        );
        Assert.Single(Received(_endpoint));
    }

    [Fact]
    public async Task Files_of_earlier_runs_go_first_in_their_order_and_keep_every_whole_record_past_damage()
    {
        var config = Settings();
        System.IO.Directory.CreateDirectory(config.directory.path);
        var serializer = Serializer.Create(config.serializer);
        // Gives the content of one file: the records of the given numbers, one after another.
        byte[] Records(params int[] ns) =>
            Serializer.Combine([.. ns.Select(n => serializer.Serialize(new EventTiny { n = n }))]);
        // Written by two runs: an append of the second failed midway, and the run stopped inside its last record,
        // while it put a mended copy of a file in place.
        System.IO.File.WriteAllBytes(
            Path.Combine(config.directory.path, "0_1700000100"),
            Serializer.Combine(Records(3), Records(99)[..10], Records(4))
        );
        // A file name is a number, an underscore and the second its run began. Files are ordered
        // by the second first and the number after it, so 1_1700000000 goes before 0_1700000100,
        // which sorting by name would reverse.
        System.IO.File.WriteAllBytes(Path.Combine(config.directory.path, "1_1700000000"), Records(1, 2));
        // A leftover copy with this ending is neither listed nor uploaded, or record 2 would
        // arrive twice, and the folder must be free of it at the end.
        System.IO.File.WriteAllBytes(Path.Combine(config.directory.path, "1_1700000000.mending"), Records(2));
        System.IO.File.WriteAllBytes(Path.Combine(config.directory.path, "0_1700000000"), Records(0));
        var torn = Records(5, 6);
        // Dropping the last seven bytes breaks record 6 and leaves record 5 whole, so 6 is missing
        // from what is received.
        System.IO.File.WriteAllBytes(Path.Combine(config.directory.path, "1_1700000100"), torn[..^7]);
        var before = LogLines.Shared.Lines.Length;
        var pipeline = new Quillon(config);
        await Idle(pipeline);
        Assert.Equal(
            ["0_1700000000", "1_1700000000", "0_1700000100", "1_1700000100"],
            pipeline.directory.Previous.Select(f => f.Name)
        );
        // The ids are given anew from the order and ignore the numbers in the names. The current
        // file takes the next one, 4, and its name is made from that and the clock.
        Assert.Equal([0, 1, 2, 3], pipeline.directory.Previous.Select(f => f.Id));
        Assert.StartsWith("4_1800000000", pipeline.directory.Current!.Name);
        var warnings = LogLines.Shared.Lines.Skip(before).Where(l => l.StartsWith("warn ")).ToList();
        Assert.Contains(warnings, l => l.Contains("file 0_1700000100 kept 2 whole records; 10 damaged bytes"));
        Assert.Contains(warnings, l => l.Contains("file 1_1700000100 kept 1 whole records"));
        pipeline.Flush();
        await Idle(pipeline);
        var received = Received(_endpoint).Select(r => PayloadText.Decode(r.Codec, r.Payload)["n"]!["v"]!.ToString());
        Assert.Equal(["0", "1", "2", "3", "4", "5"], received);
        // The damage was cut out before sending, so the endpoint sees whole records in each body.
        Assert.All(_endpoint.Uploads, u => Assert.True(RecordReader.Read(u.Body).IsWhole));
        Assert.Empty(System.IO.Directory.GetFiles(config.directory.path));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    public async Task Files_left_by_earlier_runs_cost_no_frames_per_event_and_still_count_toward_the_folder(int left)
    {
        var config = Settings(dirKb: 1024);
        System.IO.Directory.CreateDirectory(config.directory.path);
        var serializer = Serializer.Create(config.serializer);
        for (var n = 0; n < left; n++)
        {
            var record = serializer.Serialize(new EventTiny { n = n });
            System.IO.File.WriteAllBytes(Path.Combine(config.directory.path, n + "_1700000000"), record);
        }
        var frames = 0;
        // The second argument is what the pipeline awaits to let a frame pass. Counting its calls
        // measures how long the work would take in a running game.
        var pipeline = new Quillon(config, async () =>
        {
            Interlocked.Increment(ref frames);
            await Task.Yield();
        });
        await Idle(pipeline);
        // Start-up may look at each file left behind, so its frames are taken off the count.
        var before = Volatile.Read(ref frames);
        const int events = 5;
        for (var n = 0; n < events; n++)
            pipeline.Send(new EventTiny { n = left + n });
        pipeline.Flush();
        await Idle(pipeline);
        // A handful of frames an event, however many files wait: a wait for every waiting file on every event holds
        // the first upload of a restarted game back by the folder's length.
        Assert.InRange(Volatile.Read(ref frames) - before, 0, 4 * events);
        Assert.Equal(left + events, Received(_endpoint).Count());

        // What a run leaves still counts toward the folder's limit.
        config.directory.size = Size.Kb(1);
        var big = Serializer.Combine([
            .. Enumerable.Range(0, 20).Select(n => serializer.Serialize(new EventTiny { n = n })),
        ]);
        System.IO.File.WriteAllBytes(Path.Combine(config.directory.path, "0_1700000001"), big);
        var full = new Quillon(config);
        await Idle(full);
        // The length is checked too, since the result would prove nothing if the 20 records did
        // not exceed the limit.
        Assert.True(big.Length > 1024 && await full.directory.IsFull());
    }

    [Theory]
    [InlineData(1_800_000_000)]
    [InlineData(1_799_999_990)]
    public async Task A_run_started_in_the_second_of_the_last_or_after_the_clock_went_back_names_its_files_after_it(
        long now
    )
    {
        var config = Settings(fileKb: 1);
        // With nothing listening and no retries the files stay in the folder, so their names can
        // be examined after the run.
        config.sender.url = "http://127.0.0.1:" + Endpoint.FreePort() + "/";
        config.sender.retries = 0;
        System.IO.Directory.CreateDirectory(config.directory.path);
        var serializer = Serializer.Create(config.serializer);
        // The run before left its third file, still waiting for upload, in the same second as this run.
        System.IO.File.WriteAllBytes(
            Path.Combine(config.directory.path, "2_1800000000"),
            serializer.Serialize(new EventTiny { n = 0 })
        );
        // The second row sets the clock ten seconds before the file that was left. A name with
        // that earlier second would sort ahead of it and break the upload order.
        _clock.UtcNow = now;
        var pipeline = new Quillon(config);
        for (var n = 1; n <= 30; n++)
            pipeline.Send(new EventTiny { n = n });
        await Idle(pipeline);
        var names = pipeline.directory.Previous.Select(f => f.Name).Append(pipeline.directory.Current!.Name).ToList();
        Assert.Equal("2_1800000000", names[0]);
        // New files carry the later of the clock and the last file's second, which is 1800000000
        // in both rows.
        Assert.All(names.Skip(1), name => Assert.EndsWith("_1800000000", name));
        Assert.Equal(names.Count, names.Distinct().Count());
        // Since the second is the same throughout, the leading numbers alone keep the order and
        // must rise from the 2 that was found.
        Assert.Equal(
            names.Select(n => int.Parse(n.Split('_')[0])).Order(),
            names.Select(n => int.Parse(n.Split('_')[0]))
        );
        // The file it found holds only the record of the run before.
        var found = RecordReader.Read(System.IO.File.ReadAllBytes(Path.Combine(config.directory.path, "2_1800000000")));
        Assert.Single(found.Records);
    }

    [Fact]
    public async Task The_current_file_is_closed_before_it_would_reach_its_limit()
    {
        // The first size limits the folder and the second a single file.
        var directory = await new Directory(
            Path.Combine(_folder, "d"),
            Size.Kb(64),
            Size.Kb(32),
            _clock,
            new FileFactory()
        ).Create();
        await directory.Write(new byte[32_000]);
        // The file's limit is 32,768 bytes. 32,000 + 768 would reach it exactly and is refused,
        // while 767 more stops at 32,767 and is allowed.
        Assert.Equal((false, true), (await directory.CanWriteToCurrent(768), await directory.CanWriteToCurrent(767)));
        var exact = await new Directory(
            Path.Combine(_folder, "e"),
            Size.Kb(32),
            Size.Kb(32),
            _clock,
            new FileFactory()
        ).Create();
        // One byte under the folder's limit is not full, and the single byte written next reaches
        // it. Full thus means at the limit, not beyond it.
        await exact.Write(new byte[32_767]);
        Assert.False(await exact.IsFull());
        await exact.Write([0]);
        Assert.True(await exact.IsFull());
        // A file not in the closed list stays where it is.
        await exact.Delete(exact.Current!);
        Assert.True(await exact.Current!.Exists());
    }

    /// <summary>
    /// This file type keeps its content in memory and writes it out in full, so the disk must show
    /// the sum of the appends and not just the last one.
    /// </summary>
    [Fact]
    public async Task The_memory_file_rewrites_the_whole_file_on_each_append()
    {
        var path = Path.Combine(_folder, "web");
        var file = new WebGLFile(0, path, Size.Kb(1));
        await file.OpenOrCreate();
        await file.Append([1, 2, 3]);
        await file.Append([4]);
        Assert.Equal([1, 2, 3, 4], System.IO.File.ReadAllBytes(path));
        Assert.Equal(4UL, await file.CalcSize());
        var before = LogLines.Shared.Lines.Length;
        // 4 + 2000 bytes exceed the limit of 1024. The append reports this as a warning instead of
        // throwing, and the four bytes on disk stay as they were.
        await file.Append(new byte[2000]);
        Assert.Contains(LogLines.Shared.Lines.Skip(before), l =>
            l.StartsWith("warn ") && l.Contains("[WebGL] Error writing 2000 bytes")
        );
        Assert.Equal(4, System.IO.File.ReadAllBytes(path).Length);
        // A second object over the same path must load what is there, or its next append would
        // overwrite the earlier content.
        var reopened = new WebGLFile(1, path, Size.Kb(1));
        await reopened.OpenOrCreate();
        Assert.Equal(4UL, await reopened.CalcSize());
    }
}
