/*
 * Fills each analytics event type with extreme values, serializes it with each of three codecs and
 * hands the bytes to the local server's ingest. Each record must be accepted and kept separately,
 * and the stored text is then read back to see how long strings and broken surrogates came out.
 * Event types are found by reflection, so a new one with a public parameterless constructor in the
 * same assembly is covered without a change here.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Orvane.DevServer;
using Orvane.Quillon;

namespace Orvane.Game.Tests.Analytics;

/// <summary>Every event of the game, filled with the worst values its fields can hold, makes records the server keeps.</summary>
public sealed class HostileEventValuesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each codec, so each run has its own folder, removed with its
    /// contents in Dispose.
    /// </summary>
    private readonly string _folder = System.IO.Directory.CreateTempSubdirectory("tirra-hostile-").FullName;

    public void Dispose() => System.IO.Directory.Delete(_folder, true);

    /// <summary>
    /// Abstract types and those without a public parameterless constructor are left out because
    /// Activator could not create them below.
    /// </summary>
    private static readonly Type[] Kinds = typeof(Orvane.Game.Analytics.AnalyticsEvent)
        .Assembly.GetTypes()
        .Where(t =>
            typeof(EventBase).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null
        )
        .ToArray();

    /// <summary>
    /// The emoji is two chars long and fills the last two places before MaxChars, so that the cut
    /// meets the pair; the long tail of y makes sure the text is over the limit.
    /// </summary>
    private static readonly string Huge =
        new string('x', EventText.MaxChars - 2) + "\uD83D\uDE00" + new string('y', 100_000);

    // One round of values per line: text, then 64-bit and 32-bit floats, then the integers' end.
    private static readonly (string? Text, double Double, float Single, bool Max)[] Rounds =
    [
        (null, double.NaN, float.NaN, true),
        ("", double.PositiveInfinity, float.NegativeInfinity, false),
        ("lone \uD800 high", double.NegativeInfinity, float.PositiveInfinity, true),
        ("\uDC00lone low\uD83D", double.Epsilon, float.MaxValue, false),
        ("\"quote\\ \u0001 é 😀", -0.0, float.Epsilon, true),
        (Huge, double.MaxValue, float.MinValue, false),
    ];

    [Theory]
    [InlineData(SerializerCodec.JSON)]
    [InlineData(SerializerCodec.NIMBRA)]
    [InlineData(SerializerCodec.MSGPACK)]
    public void Every_event_kind_with_hostile_values_is_kept_by_the_ingest(SerializerCodec codec)
    {
        // Guards against an empty pass: if the reflection query found few or no types, the loops
        // below would prove nothing.
        Assert.True(Kinds.Length > 30, Kinds.Length + " event kinds");
        var ingest = new AnalyticsIngest(
            Path.Combine(_folder, codec + ".db"),
            "token",
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance
        );
        var serializer = Serializer.Create(new Config.Serializer { codec = codec });
        // Counts records, not rounds: it rises once per event and runs on through all six value
        // sets.
        var round = 0;
        foreach (var values in Rounds)
        {
            foreach (var kind in Kinds)
            {
                var evt = (EventBase)Activator.CreateInstance(kind)!;
                // Comes before the id is set, so that filling the integers cannot overwrite the id
                // that keeps records apart.
                Fill(evt, values);
                // Records alike in two rounds would be kept once.
                evt.id = (uint)round;
                var record = serializer.Serialize(evt);
                Assert.True(record.Length < AnalyticsIngest.MaxBodyBytes, kind.Name + ": " + record.Length + " bytes");
                // Raised after the id was taken from it, so the first record has id 0 and is
                // passed with 1.
                var (status, text) = ingest.Take(record, ++round);
                Assert.True(status == 200, kind.Name + " in round " + Array.IndexOf(Rounds, values) + ": " + text);
            }
        }
        var kept = ingest.Records();
        // Six rounds times the number of types: a lower count would mean that records were dropped
        // or merged even though each was answered with 200.
        Assert.Equal(Rounds.Length * Kinds.Length, kept.Count);
        // A cut string keeps its start and ends with the mark, the pair at the cut dropped whole; a lone surrogate
        // comes back as U+FFFD.
        var texts = kept.SelectMany(r => Strings(JsonNode.Parse(r.Fields)!)).ToList();
        Assert.Contains(texts, t => t == new string('x', EventText.MaxChars - 2) + EventText.Cut);
        Assert.Contains(texts, t => t == "lone \uFFFD high");
        Assert.DoesNotContain(texts, t => t.Any(char.IsSurrogate) && !t.Contains("😀"));
    }

    private static void Fill(EventBase evt, (string? Text, double Double, float Single, bool Max) v)
    {
        foreach (var field in evt.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The enum arm has to come first, because GetTypeCode returns an enum's underlying
            // integer type and the integer arm would otherwise catch it. Chars get half of a
            // surrogate pair, high or low. Integers read the type's own MaxValue or MinValue
            // constant, so for unsigned types the low end is 0.
            object? value = Type.GetTypeCode(field.FieldType) switch
            {
                _ when field.FieldType.IsEnum => null,
                TypeCode.String => v.Text,
                TypeCode.Double => v.Double,
                TypeCode.Single => v.Single,
                TypeCode.Boolean => v.Max,
                TypeCode.Char => v.Max ? '\uD800' : '\uDFFF',
                TypeCode.SByte
                or TypeCode.Byte
                or TypeCode.Int16
                or TypeCode.UInt16
                or TypeCode.Int32
                or TypeCode.UInt32
                or TypeCode.Int64
                or TypeCode.UInt64 => field.FieldType.GetField(v.Max ? "MaxValue" : "MinValue")!.GetValue(null),
                _ => null,
            };
            // Null means two things here: for a string it is the value under test and must be
            // written, for other types it means the field keeps its default.
            if (value is not null || (field.FieldType == typeof(string)))
                field.SetValue(evt, value);
        }
    }

    /// <summary>
    /// Walks objects and arrays to any depth and yields string values only; property names, numbers
    /// and JSON nulls are passed over.
    /// </summary>
    private static IEnumerable<string> Strings(JsonNode node) =>
        node switch
        {
            JsonObject o => o.SelectMany(p => p.Value is null ? [] : Strings(p.Value)),
            JsonArray a => a.SelectMany(n => n is null ? [] : Strings(n)),
            JsonValue s when s.GetValueKind() == System.Text.Json.JsonValueKind.String => [s.GetValue<string>()],
            _ => [],
        };
}
