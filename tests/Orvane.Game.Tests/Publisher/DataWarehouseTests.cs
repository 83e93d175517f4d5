/*
 * Checks the road of analytics events to the data warehouse, from field limits through conversion
 * to delivery. DWHEvent enforces the limits on its arguments, and DWHEventConverter flattens an
 * event's fields into such arguments under the rules of a DWHConverterConfig. TOLVDWHReporter
 * holds convertible events until Initialize, then passes them in order through the tracker wrapper
 * to the recording Tracker. Small private fakes stand in for the bridge, the pipeline and the
 * clock, so nothing leaves the process.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Game.Analytics.Reporters;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Tracker;
using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Tests.Publisher;

public sealed class DataWarehouseTests
{
    /// <summary>
    /// The values differ from the members' positions, so a field written as 9 can only come from
    /// the enum's value and not from its index.
    /// </summary>
    public enum Tide : byte
    {
        Low = 3,
        High = 9,
    }

    /// <summary>
    /// Holds one field for each kind the converter treats in its own way: bools, enums with and
    /// without the attribute, a null text, a list, an id and a non-serialized field. The expected
    /// event name harbour_final is derived from this class name, so renaming the class breaks the
    /// test.
    /// </summary>
    public sealed class HarbourFinal : EventBase
    {
        public bool open = true;
        public bool moored = true;

        /// <summary>
        /// Makes the enum go out as its byte value, so High becomes 9; next has no such attribute
        /// and is covered by the stringify rule instead.
        /// </summary>
        [SerializeEnumAs(typeof(byte))]
        public Tide tide = Tide.High;
        public Tide next = Tide.Low;
        public string? keeper;
        public List<int> boats = [1];
        public UUID device = "00000000-0000-0001-0000-00000000000a";

        [NonSerialized]
        public int hidden = 4;
    }

    /// <summary>
    /// Exposes the base class's name and argument resolution for one event. The exclude set names
    /// fields to leave out and may be null, which leaves out none.
    /// </summary>
    private sealed class Converter(DWHConverterConfig config, HashSet<string>? exclude)
        : DWHEventConverter<HarbourFinal>(config)
    {
        public override IEnumerable<DWHEvent> Convert(HarbourFinal evt, TaggedLogger? log) =>
            [new DWHEvent(ResolveEventName(evt), ResolveArgs(evt, exclude), log)];
    }

    [Fact]
    public void An_event_fits_with_47_numbers_and_41_texts_and_fails_with_one_more_of_either()
    {
        // Builds one list field plus the asked number of numeric and text fields. The prefixes n
        // and s keep the keys apart, as a repeated key could not be added.
        DWHEventArgs Args(int numbers, int texts)
        {
            var args = new DWHEventArgs
            {
                {
                    "boats",
                    new List<object> { 1, "x" }
                },
            };
            for (var i = 0; i < numbers; i++)
                args.Add("n" + i, (ushort)i);
            for (var i = 0; i < texts; i++)
                args.Add("s" + i, "t");
            return args;
        }
        // The count of 47 shows that the list is not taken for a number. The second figure takes
        // 48 off the total, the list and the 47 numbers, which leaves the 41 texts.
        Assert.Equal(
            (47, 41),
            (new DWHEvent("quay_final", Args(47, 41)).Args.NumericFieldsCount, Args(47, 41).Count - 48)
        );
        // Each pair goes one over a single limit, and both overflows are reported with the same
        // message, so the text case is matched on the numeric wording too.
        foreach (var (numbers, texts) in new[] { (48, 41), (47, 42) })
            Assert.Contains(
                "Numeric fields count limit exceeded",
                Assert.ThrowsAny<Exception>(() => new DWHEvent("quay_final", Args(numbers, texts))).Message
            );
        // A DateTime is neither text nor number, and it is refused when the event is built rather
        // than when it is sent.
        Assert.Contains(
            "is neither string, neither a number",
            Assert
                .ThrowsAny<Exception>(() => new DWHEvent("x", new DWHEventArgs { { "when", DateTime.UnixEpoch } }))
                .Message
        );
    }

    [Fact]
    public void Fields_are_flattened_by_their_kind_and_sliced_to_the_keys_and_must_haves()
    {
        var config = new DWHConverterConfig();
        // Forcing text turns the enum next into its name, Low, while the bool moored still reads
        // as 1.
        config.ForceStringifyFields.UnionWith(["moored", "next"]);
        config.SkipFields.Add("event_name");
        var all = new Converter(config, exclude: ["test"]).Convert((object)new HarbourFinal { id = 5 }, null).Single();
        Assert.Equal("harbour_final", all.Name);
        // Bools become 1, and fields declared in the class come before the inherited id and time.
        // The null keeper, the list boats, the non-serialized hidden, the skipped event_name and
        // the excluded test are missing.
        Assert.Equal(
            [
                "open=1",
                "moored=1",
                "tide=9",
                "next=Low",
                "device=00000000-0000-0001-0000-00000000000a",
                "id=5",
                "time=0",
            ],
            all.Args.Select(f => f.Key + "=" + f.Value)
        );
        // The comparison above joins values into text and would not notice a string "9", so the
        // boxed type is checked separately.
        Assert.IsType<byte>(all.Args.Single(f => f.Key == "tide").Value);

        // Once a primary key is configured, only key and must-have fields remain. The name absent
        // matches no field and is passed over without an error.
        config.PrimaryKeyFields.Add("id");
        config.MustHaveFields.UnionWith(["tide", "absent"]);
        var sliced = new Converter(config, exclude: null).Convert((object)new HarbourFinal(), null).Single();
        Assert.Equal(["id", "tide"], sliced.Args.Select(f => f.Key));
        // An object that is not the converter's event type yields an empty sequence instead of a
        // cast failure.
        Assert.Empty(new Converter(config, null).Convert("not an event", null));
    }

    /// <summary>
    /// Reports itself ready from the start, so the events below are held back only by the
    /// reporter's own Initialize.
    /// </summary>
    private sealed class Bridge(ITOLVDWHService service) : ITOLVBridge
    {
        public bool IsReady => true;

        public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public bool TryGetService<T>(out T found)
            where T : class
        {
            // The cast gives null for any type the service does not implement; the null-forgiving
            // mark hides that from the compiler, so callers must go by the returned bool.
            found = (service as T)!;
            return found is not null;
        }
    }

    /// <summary>
    /// Keeps each event's name and arguments in call order, which is what the order assertions
    /// read.
    /// </summary>
    private sealed class Tracker : ITOLVTracker
    {
        public readonly List<(string Name, IDictionary<string, object?> Args)> Tracked = [];
        public int Flushes;

        public void TrackEvent(string eventName, IDictionary<string, object?>? eventParameters) =>
            Tracked.Add((eventName, eventParameters!));

        public void Flush() => Flushes++;
    }

    private sealed class Pipe : IEventPipeline
    {
        public void Send(EventBase e) { }

        public void Flush() { }

        public void Close() { }
    }

    [Fact]
    public void Sessions_and_purchases_reach_the_warehouse_in_order_without_their_receipts()
    {
        // The tracker sits at the end of the chain: the reporter takes the service from the
        // bridge, and the service wraps this tracker.
        var tracker = new Tracker();
        var service = new TOLVTrackerWrapper(default, new TaggedLogger("DataWarehouseTests", false), tracker);
        var quillon = new QuillonReporter(
            false,
            new MockPlayerProfile(),
            new Clock(),
            new ConfQuillon
            {
                quillon_settings =
                [
                    new ConfQuillonSettings { quillon_type = EnumQuillonType.MAIN, quillon_codec = "NIMBRA" },
                ],
                quillon_disabled_events_cs_types = [nameof(UseBooster)],
            },
            _ => new Pipe(),
            System.IO.Path.GetTempPath()
        );
        quillon.Initialize();
        using var reporter = new TOLVDWHReporter(new MockPlayerProfile(), new Bridge(service), quillon);
        // Events that come before the platform is up wait for it, in their order.
        reporter.HandleEvent(
            new SessionsStop
            {
                session_id = 2,
                country = "GB",
                ltv = 7,
            }
        );
        reporter.HandleEvent(
            new Billing
            {
                tx_id = "tx-1",
                external_tx_id = "ext-1",
                payload = "receipt",
                player_id = 44,
            }
        );
        // UseBooster and Dna are not converted for the warehouse. They are mixed in to show that
        // they neither appear in the output nor disturb the order of the three that do.
        reporter.HandleEvent(new UseBooster());
        reporter.HandleEvent(new Dna { cum_minutes = 4 });
        reporter.HandleEvent(new SessionsStart { session_id = 3 });
        Assert.Empty(tracker.Tracked);
        // Only the classes it converts wait: the hub may fill the minute's play event again meanwhile.
        Assert.True(reporter.KeepsEventsOf(typeof(SessionsStop)) && !reporter.KeepsEventsOf(typeof(Dna)));
        reporter.Initialize();
        // After Initialize events are no longer held, so the reporter stops claiming any hold on
        // their class.
        Assert.False(reporter.KeepsEventsOf(typeof(SessionsStop)));
        Assert.Equal(
            ["sessions_stop_final", "billing_final", "sessions_start_final"],
            tracker.Tracked.Select(t => t.Name)
        );
        var stop = tracker.Tracked[0].Args;
        // These fields keep their unsigned type, whereas sessions_count further down arrives as
        // the text "0" although it is a count.
        Assert.Equal((2u, "GB", 7u), (stop["session_id"], stop["country"], stop["ltv"]));
        Assert.False(stop.ContainsKey("sessions_count_last_30d"));
        Assert.Equal("0", stop["sessions_count"]);
        var billing = tracker.Tracked[1].Args;
        Assert.DoesNotContain(billing.Keys, k =>
            k is "tx_id" or "external_tx_id" or "payload" or "event_name" or "time"
        );
        // The player id was set as a number and reaches the tracker as text.
        Assert.Equal("44", billing["player_id"]);
    }

    /// <summary>
    /// A fixed time keeps the reporter independent of the machine's clock.
    /// </summary>
    private sealed class Clock : ITimeProvider
    {
        public DateTime CurrentTime => DateTime.UnixEpoch;

        public long CurrentTimeStamp => 1_900_000_000;
    }
}
