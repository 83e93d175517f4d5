/*
 * Checks how desktop warehouse events and crash reports are held until an analytics pipeline
 * accepts them. PipelineTOLVTracker queues in memory and drops its oldest events past a limit,
 * while DesktopCrashReports keeps each fatal error as a file until SendPending delivers it. Both
 * hand records to the same FakePipeline, whose Running switch decides whether a record is taken.
 * The tests first act with it off, then switch it on and flush or send.
 */
using Orvane.Engine;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Tracker;
using EventBase = Orvane.Quillon.EventBase;

namespace Orvane.Game.Tests.Publisher;

/// <summary>The desktop's warehouse tracker and crash reports hand their records to the analytics pipeline.</summary>
public sealed class DesktopRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own folder, removed
    /// again in Dispose.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("tirra-desktop-records-").FullName;
    private readonly FakePipeline _pipeline = new();

    [Fact]
    public void Warehouse_events_wait_for_the_pipeline_then_go_in_order_and_a_flush_expedites_the_last()
    {
        var tracker = new PipelineTOLVTracker(_pipeline);
        tracker.TrackEvent("sessions_start", new Dictionary<string, object?> { ["session_id"] = 3, ["ltv"] = 1.5 });
        tracker.TrackEvent("billing", null);
        Assert.Empty(_pipeline.Records);
        Assert.Equal(2, tracker.Waiting);

        _pipeline.Running = true;
        tracker.Flush();
        var sent = _pipeline.Records.Select(r => (WarehouseEvent)r.Record).ToList();
        Assert.Equal(["sessions_start", "billing"], sent.Select(e => e.name));
        // Fields travel as one JSON text; an event tracked with null parameters becomes an empty
        // object, not a null.
        Assert.Equal(["{\"session_id\":3,\"ltv\":1.5}", "{}"], sent.Select(e => e.fields));
        // Only the last record of a flush is marked to be expedited.
        Assert.Equal([false, true], _pipeline.Records.Select(r => r.Expedite));
        Assert.Equal(0, tracker.Waiting);
    }

    [Fact]
    public void Without_a_pipeline_the_oldest_warehouse_events_give_way_past_the_limit()
    {
        var tracker = new PipelineTOLVTracker(_pipeline);
        // Three events over the limit push out e0, e1 and e2, so e3 is the first one left to send.
        for (var i = 0; i < PipelineTOLVTracker.MaxWaiting + 3; i++)
            tracker.TrackEvent("e" + i, null);
        Assert.Equal(PipelineTOLVTracker.MaxWaiting, tracker.Waiting);
        _pipeline.Running = true;
        tracker.Flush();
        Assert.Equal("e3", ((WarehouseEvent)_pipeline.Records[0].Record).name);
    }

    [Fact]
    public void A_fatal_error_is_kept_on_disk_and_reported_with_the_previous_log_once_a_pipeline_runs()
    {
        Directory.CreateDirectory(Path.Combine(_data, "logs"));
        // The text is plain ASCII, one byte a character, so the tail's length can later be
        // compared with a limit in bytes. Ending on "last words" shows that the end of the log is
        // kept and not its start.
        File.WriteAllText(Path.Combine(_data, DesktopCrashReports.PreviousLog), new string('x', 5000) + "last words");
        // Disposal at the end of this block stops the collection, so the exception logged after it
        // must leave no file.
        using (var crashed = new DesktopCrashReports(_data, _pipeline))
        {
            crashed.EnableCrashCollection();
            EngineLog.Error("not fatal");
            EngineLog.Exception(new InvalidOperationException("the board fell over"));
        }
        EngineLog.Exception(new InvalidOperationException("after the game"));
        File.WriteAllText(Path.Combine(_data, DesktopCrashReports.Folder, "crash-0-broken.json"), "{ not json");

        // A second instance on the same folder plays the next start of the game, finding the crash
        // only through its file.
        using var next = new DesktopCrashReports(_data, _pipeline);
        // The unreadable file is dropped; the crash waits for a pipeline.
        Assert.Equal(-1, next.SendPending());
        // One file proves three things: the plain error wrote none, the late exception wrote none,
        // and the unsent crash was not deleted.
        Assert.Single(Directory.GetFiles(Path.Combine(_data, DesktopCrashReports.Folder)));
        _pipeline.Running = true;
        Assert.Equal(1, next.SendPending());

        var report = Assert.IsType<CrashReport>(Assert.Single(_pipeline.Records).Record);
        Assert.Equal("the board fell over", report.message);
        Assert.Contains("InvalidOperationException", report.exception);
        Assert.EndsWith("last words", report.log_tail);
        Assert.Equal(DesktopCrashReports.LogTailBytes, report.log_tail.Length);
        Assert.True(_pipeline.Records[0].Expedite);
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, DesktopCrashReports.Folder)));
    }

    private sealed class FakePipeline : IRecordPipeline
    {
        public bool Running { get; set; }

        public List<(EventBase Record, bool Expedite)> Records { get; } = [];

        /// <summary>
        /// False tells the sender that the record was not taken and must be kept; nothing is stored
        /// in that case.
        /// </summary>
        public bool TrySend(EventBase record, bool expedite)
        {
            if (Running)
                Records.Add((record, expedite));
            return Running;
        }
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
