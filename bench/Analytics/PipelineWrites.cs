/*
 * Builds one fixed list of events, then times two local functions over it: one writes the list as
 * JSON lines, the other as records of the codec under test. Each codec gets its own serializer and
 * its own comparison, so the JSON lines are timed again beside every codec. The writers leave
 * their byte totals in captured variables, which the printed row reads once the comparison has
 * returned. Both files live in a temporary folder that is removed even if a codec throws.
 */
using System.Text.Json;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Quillon;

namespace Tirra.Bench.Analytics;

/// <summary>
/// Writes one session's worth of the game's analytics events as the pipeline does, one framed record per event
/// appended to a record file, next to writing the same events as JSON lines, and prints records per second, bytes
/// per record and the ratio of the two in one run.
/// </summary>
static class PipelineWrites
{
    const int Events = 2000;

    public static int Run()
    {
        var events = Session();
        var folder = System.IO.Directory.CreateTempSubdirectory("tirra-bench-analytics-").FullName;
        try
        {
            // System.Text.Json writes only public properties by default; this adds public fields.
            var json = new JsonSerializerOptions { IncludeFields = true };
            var linesPath = Path.Combine(folder, "events.jsonl");
            var lineBytes = 0L;
            void Lines()
            {
                using var file = new FileStream(linesPath, FileMode.Create, FileAccess.Write);
                // The comparison may call this more than once, so the total restarts with each
                // pass and ends as the size of one file.
                lineBytes = 0;
                foreach (var e in events)
                {
                    // The runtime type is passed because the list is typed as EventBase, and
                    // serializing by that type would drop the members of the derived events.
                    var line = JsonSerializer.SerializeToUtf8Bytes(e, e.GetType(), json);
                    file.Write(line);
                    file.Write("\r\n"u8);
                    lineBytes += line.Length + 2;
                }
            }
            Console.WriteLine(
                $"{"codec", -8} {"records/s", 12} {"bytes/record", 13} {"JSON lines/s", 13} {"bytes/line", 11} {"time ratio", 11} {"size ratio", 11}"
            );
            foreach (var codec in new[] { SerializerCodec.NIMBRA, SerializerCodec.MSGPACK, SerializerCodec.JSON })
            {
                var serializer = Serializer.Create(new Config.Serializer { codec = codec });
                var recordsPath = Path.Combine(folder, "records");
                var recordBytes = 0L;
                void Records()
                {
                    // Create truncates the previous pass's file, and disposal at the end of the
                    // call keeps the flush and close inside the timed work.
                    using var file = new FileStream(recordsPath, FileMode.Create, FileAccess.Write);
                    recordBytes = 0;
                    foreach (var e in events)
                    {
                        var record = serializer.Serialize(e);
                        file.Write(record);
                        recordBytes += record.Length;
                    }
                }
                var (ours, theirs, ratio) = RatioRun.Compare(Records, Lines, 3);
                // Times are in milliseconds, hence the division by 1000: 2,000 events in 4 ms
                // print as 500,000 records/s.
                Console.WriteLine(
                    $"{codec, -8} {Events / (ours / 1000), 12:F0} {recordBytes / (double)Events, 13:F1} {Events / (theirs / 1000), 13:F0} {lineBytes / (double)Events, 11:F1} {ratio, 11:F2} {recordBytes / (double)lineBytes, 11:F2}"
                );
            }
        }
        finally
        {
            System.IO.Directory.Delete(folder, true);
        }
        return 0;
    }

    // The pipeline fills the base fields; here they are filled once, as the records of a real session would carry.
    static List<EventBase> Session()
    {
        // The fixed seed repeats the same values on each run, which keeps the byte counts
        // comparable.
        var random = new Random(7);
        var events = new List<EventBase>();
        for (var i = 0; i < Events; i++)
        {
            // The remainder rotates the three kinds evenly: 667 LuckyClick, 667 BuyBubble and 666
            // UseBooster.
            EventBase e = (i % 3) switch
            {
                0 => new LuckyClick
                {
                    final_chance = (float)random.NextDouble(),
                    click_amount = random.Next(1, 500),
                    lucky_click_id = random.NextInt64(),
                    item_proto_id = (uint)random.Next(),
                    item_lvl = (uint)random.Next(1, 12),
                    chance_limits_daily = 0.25f,
                },
                1 => new BuyBubble
                {
                    proto_id = (uint)random.Next(),
                    items_group = "harbour_crates",
                    items_lvl = (ushort)random.Next(1, 9),
                    gems_cost = random.Next(5, 60),
                },
                _ => new UseBooster
                {
                    resource_id = (uint)random.Next(),
                    subcontext = 3,
                    balance = random.Next(0, 40),
                },
            };
            // The cast binds before the addition, so ids run from 1 to 2000.
            e.id = (uint)i + 1;
            e.time = 1_800_000_000 + i;
            e.event_name = EventName.ResolveName(e);
            events.Add(e);
        }
        return events;
    }
}
