/*
 * Checks the analytics hub, which passes events from senders through data providers to reporters,
 * and the helpers that work out ids for those events. Events fired before Initialize wait and are
 * filled and delivered when it runs; afterwards the hub fills an event when it hands it out.
 * Reused events save allocations but are shared, so the tests pin down when the same object may
 * come back. Economics contexts gather resource lines and fire their event on disposal. The last
 * tests cover UUID text, quest chapters and run ids.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Tests.Analytics;

public sealed class AnalyticTests
{
    private sealed class Recorder : IAnalyticsReporter
    {
        public readonly List<AnalyticsEvent> Events = [];
        public int Initialized;

        public void Initialize() => Initialized++;

        public void HandleEvent(AnalyticsEvent e) => Events.Add(e);
    }

    /// <summary>Writes the current stamp into every event it fills.</summary>
    private sealed class Stamper(Func<uint> stamp) : IAnalyticsDataProvider
    {
        public void HandleEvent(AnalyticsEvent e) => e.id = stamp();
    }

    /// <summary>Takes each event's content as it is handed over, and keeps nothing of the event itself.</summary>
    private sealed class Wire(Analytic hub) : IAnalyticsReporter
    {
        private static readonly System.Text.Json.JsonSerializerOptions Json = new() { IncludeFields = true };
        public readonly List<string> Lines = [];
        public Action<AnalyticsEvent>? During;

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e)
        {
            // Serialized at once, because the hub may clear and reuse the event after delivery.
            // The runtime type is passed so that the fields of the derived event are written as
            // well.
            Lines.Add(System.Text.Json.JsonSerializer.Serialize(e, e.GetType(), Json));
            During?.Invoke(e);
        }

        /// <summary>
        /// Tells the hub that reuse is allowed. Recorder does not define this member, and the hub
        /// then treats it as a reporter that may keep events.
        /// </summary>
        public bool KeepsEvents => false;

        public string Fire(Action<Dna> fill)
        {
            var e = hub.NewReused<Dna>();
            fill(e);
            hub.Fire(e);
            return Lines[^1];
        }
    }

    [Fact]
    public void A_reused_event_carries_what_a_new_one_would_and_is_new_while_anything_may_hold_the_last()
    {
        var hub = new Analytic();
        var wire = new Wire(hub);
        hub.AddReporter(wire);
        uint stamp = 1;
        hub.AddDataProvider(new Stamper(() => stamp++));
        // Before Initialize a fired event would have to wait in the hub, so two calls must give
        // two objects.
        var early = hub.NewReused<Dna>();
        Assert.NotSame(early, hub.NewReused<Dna>());
        hub.Initialize();

        // Whatever a firing left in it, from the sender or a resource line, is gone from the next.
        var first = hub.NewReused<Dna>();
        first.cum_minutes = 3;
        first.public_id = "someone";
        first.res_spent.Add(new AnalyticsResource { id = 4, amount = 2 });
        first.res_received = [new AnalyticsResource { id = 5, amount = 1 }];
        var kept = first.res_received;
        hub.Fire(first);
        var again = wire.Fire(e => e.cum_minutes = 4);
        Assert.Same(first, hub.NewReused<Dna>());
        // The list belongs to the sender: clearing the event has to let go of it, not empty it, so
        // its one line is still there.
        Assert.Single(kept);
        // The id is 2 because the first event took stamp 1 when it was handed out and the reused
        // one took the next.
        var fresh = new Dna { cum_minutes = 4, id = 2 };
        Assert.Equal(wire.Lines[^1], again);
        Assert.Equal(
            System.Text.Json.JsonSerializer.Serialize(
                fresh,
                new System.Text.Json.JsonSerializerOptions { IncludeFields = true }
            ),
            again
        );

        // One fired while the last is being delivered, or while a reporter may keep events, is a new one.
        AnalyticsEvent? during = null;
        // Asks for another event from inside a delivery and keeps the first one it gets. It must
        // differ from the event that reporters are still reading.
        wire.During = e => during ??= hub.NewReused<Dna>();
        var delivered = hub.NewReused<Dna>();
        hub.Fire(delivered);
        Assert.NotSame(delivered, during);
        wire.During = null;
        hub.AddReporter(new Recorder());
        Assert.NotSame(hub.NewReused<Dna>(), hub.NewReused<Dna>());
    }

    [Fact]
    public void A_reused_event_fired_each_minute_allocates_nothing()
    {
        var hub = new Analytic();
        hub.AddDataProvider(new Stamper(() => 9));
        hub.Initialize();
        long allocated = 0;
        for (var minute = 0; minute < 6; minute++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var e = hub.NewReused<Dna>();
            e.cum_minutes = (byte)minute;
            hub.Fire(e);
            // The first two rounds are left out because they may pay for one-time setup; the
            // remaining four must add up to zero bytes.
            if (minute >= 2)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Events_fired_early_wait_and_are_filled_when_the_hub_starts()
    {
        var hub = new Analytic();
        var reporter = new Recorder();
        uint stamp = 1;
        hub.AddReporter(reporter);
        // Added twice on purpose: the reporter is still initialized once and gets each event once.
        hub.AddReporter(reporter);
        hub.AddDataProvider(new Stamper(() => stamp));
        var early = hub.New<XpLevelFlow>();
        hub.Fire(early);
        hub.Fire(hub.New<QuestFlow>());
        Assert.Equal(0u, early.id);
        Assert.Empty(reporter.Events);

        // Changed after firing but before the start, so an early event that ends up with 7 was
        // filled by Initialize.
        stamp = 7;
        hub.Initialize();
        // Made with new instead of through the hub, and fired after the start. Firing does not
        // fill an event, so its id stays 0.
        var madeEarlyFiredLate = new EventDebug();
        hub.Fire(madeEarlyFiredLate);

        Assert.Equal(1, reporter.Initialized);
        Assert.Equal(
            [typeof(XpLevelFlow), typeof(QuestFlow), typeof(EventDebug)],
            reporter.Events.Select(e => e.GetType())
        );
        Assert.Equal(7u, early.id);
        Assert.Equal(0u, madeEarlyFiredLate.id);

        hub.Dispose();
        // After disposal a fired event is dropped without an error, and the count stays at 3.
        hub.Fire(hub.New<XpLevelFlow>());
        Assert.Equal(3, reporter.Events.Count);
    }

    [Fact]
    public void A_context_merges_lines_reports_splits_once_and_fires_on_dispose()
    {
        var hub = new Analytic();
        var reporter = new Recorder();
        hub.AddReporter(reporter);
        hub.Initialize();
        using (var context = hub.BeginEconomics<EventOrderCompleted>(EnumContext.StoryOrder))
        {
            Assert.Equal(EnumContext.StoryOrder, context.Type);
            context.TrackAddition(1, 5);
            context.TrackAddition(1, 7);
            // Splits the coming spending of 10 of resource 9 into 7 of resource 3 and 3 of
            // resource 4.
            context.AddSpendingSplitInfo(9, (3, 7));
            context.AddSpendingSplitInfo(9, (4, 3));
            context.TrackSpending(9, 10);
            context.TrackSpending(9, 10);
            Assert.Empty(reporter.Events);
        }
        var e = Assert.IsType<EventOrderCompleted>(Assert.Single(reporter.Events));
        Assert.Equal(EnumContext.StoryOrder, e.economics_context);
        Assert.Equal([(1u, 12L)], e.res_received.Select(l => (l.id, l.amount)));
        // The split replaces the line for 9, with the part added last coming first. The second
        // spending of 9 adds nothing to these lines.
        Assert.Equal([(4u, 3L), (3u, 7L)], e.res_spent.Select(l => (l.id, l.amount)));
        Assert.Equal(EnumContext.OrderCompleted, hub.BeginEconomics<EventOrderCompleted>().Type);
    }

    [Fact]
    public void An_event_that_is_no_economics_event_cannot_be_a_context()
    {
        var error = Assert.ThrowsAny<Exception>(() => new XpLevelFlow().ToEconomics());
        Assert.Contains("XpLevelFlow must implement IEconomicsEvent", error.Message);
    }

    /// <summary>
    /// Dashes and upper case are accepted; a space inside or a missing digit is not. The last 16
    /// hex digits end in a, hence the 10.
    /// </summary>
    [Theory]
    [InlineData("00000000-0000-0001-0000-00000000000a", 1ul, 10ul, true)]
    [InlineData("000000000000000100000000000000 0a", 0ul, 0ul, false)]
    [InlineData("000000000000000100000000000000a", 0ul, 0ul, false)]
    [InlineData("0000000000000001000000000000000A", 1ul, 10ul, true)]
    public void UUID_text_packs_into_its_two_halves(string text, ulong start, ulong end, bool valid)
    {
        Assert.Equal(valid, Extension.UUIDPackSafe(text, out _, out _));
        // The constructor does not throw on bad text: both halves become 0 and the text is kept as
        // given.
        var uuid = new UUID(text);
        Assert.Equal((start, end, text), (uuid.StartHalf, uuid.EndHalf, uuid.Str));
    }

    [Theory]
    [InlineData("@quests/harbour/12", 12u)]
    [InlineData("@quests/harbour/final", 0u)]
    [InlineData("7", 7u)]
    [InlineData("@quests/x@quests/3", 0u)]
    public void A_quest_group_chapter_is_the_last_number_of_its_path(string strid, uint chapter) =>
        Assert.Equal(chapter, MergeAnalyticsExtensions.GetChapterNum(new ProtoQuestsGroup { strid = strid }));

    /// <summary>
    /// 2024115 reads as year 2024, week 11, day 5, a Friday; Sunday is 7. The last day of 2023
    /// falls in week 53, where ISO 8601 would say 52, so an ISO week function cannot be swapped in.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 15, 2024115u)]
    [InlineData(2024, 3, 17, 2024117u)]
    [InlineData(2023, 12, 31, 2023537u)]
    public void A_run_id_is_year_week_and_weekday(int year, int month, int day, uint id)
    {
        // Noon in the machine's own time zone, so the expected day does not depend on where the
        // test runs.
        var local = new DateTimeOffset(new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Local));
        Assert.Equal(id, MergeAnalyticsExtensions.GetUniqId(local.ToUnixTimeSeconds()));
    }
}
