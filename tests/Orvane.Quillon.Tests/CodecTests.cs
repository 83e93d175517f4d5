/*
 * Checks that the codecs write an event's fields faithfully, first as a round trip and then byte
 * by byte. The round trip generates events, serializes them, cuts the record open with
 * RecordReader, decodes the payload with PayloadText and compares each field as text. Expected
 * makes that text from the event itself, while Value and Scalar make it from the decoded payload,
 * so a change to the text form of a type must be made on both sides. The other cases pin down
 * exact output for chosen inputs, and the UUID case also reads the warnings collected in
 * LogLines.Shared.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Orvane.Quillon.Tests;

public sealed class CodecTests
{
    /// <summary>
    /// Reflection also returns the public fields inherited from the base class, so a field added to
    /// either class joins the round trip without a change here. The list is filtered out by its
    /// type because the comparison has no text form for it.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(EventSampleAllKinds)
        .GetFields()
        .Where(f => f.FieldType != typeof(List<int>))
        .ToArray();

    private static readonly Gen<string?> Text = Gen.OneOf(
        Gen.Const(() => (string?)null),
        Gen.String.Select(s => (string?)s),
        Gen.Char['\0', '\uD7FF'].Array[0, 40].Select(c => (string?)new string(c))
    );

    /// <summary>
    /// The shade is cast from any int, so it is usually a number with no named member, and the
    /// codecs must carry it all the same. The tier stays with its two named values. The device is
    /// set from GUID text, which converts to a UUID on assignment.
    /// </summary>
    private static readonly Gen<EventSampleAllKinds> Events =
        from flag in Gen.Bool
        from u8 in Gen.Byte
        from s8 in Gen.SByte
        from s16 in Gen.Short
        from u16 in Gen.UShort
        from s32 in Gen.Int
        from u32 in Gen.UInt
        from s64 in Gen.Long
        from u64 in Gen.ULong
        from f32 in Gen.Float
        from f64 in Gen.Double
        from text in Text
        from tier in Gen.OneOfConst(Tier.Low, Tier.High)
        from shade in Gen.Int.Select(i => (Shade)i)
        from uuid in Gen.Guid
        from id in Gen.UInt
        from time in Gen.Long
        from name in Gen.String
        from test in Gen.Bool
        select new EventSampleAllKinds
        {
            flag = flag,
            u8 = u8,
            s8 = s8,
            s16 = s16,
            u16 = u16,
            s32 = s32,
            u32 = u32,
            s64 = s64,
            u64 = u64,
            f32 = f32,
            f64 = f64,
            text = text,
            tier = tier,
            shade = shade,
            device = uuid.ToString(),
            id = id,
            time = time,
            event_name = name,
            test = test,
        };

    /// <summary>
    /// Takes each codec through the same path, so a field has to survive the record framing as well
    /// as the payload encoding.
    /// </summary>
    [Theory]
    [InlineData(SerializerCodec.NIMBRA)]
    [InlineData(SerializerCodec.MSGPACK)]
    [InlineData(SerializerCodec.JSON)]
    public void Every_field_comes_back_from_its_record(SerializerCodec codec)
    {
        // One serializer serves all the samples, and CsCheck may run them on several threads at
        // once.
        var serializer = Serializer.Create(new Config.Serializer { codec = codec });
        Events.Sample(
            e =>
            {
                // One event must give one whole record. The fault text is passed along so that a
                // broken frame explains itself when the assertion fails.
                var read = RecordReader.Read(serializer.Serialize(e));
                Assert.True(read.IsWhole, read.Fault);
                var decoded = PayloadText.Decode(codec, read.Records.Single().Payload);
                foreach (var field in Fields)
                    Assert.Equal(Expected(field, e), Value(codec, decoded, field));
                // The JSON codec may carry the list, while in the other two its name must be
                // absent altogether.
                Assert.False(decoded.ContainsKey("skipped") && codec != SerializerCodec.JSON);
            },
            seed: "0000Tirra001",
            iter: 400
        );
    }

    [Fact]
    public void The_text_codec_writes_each_value_with_its_type_name()
    {
        // Calling the codec directly bypasses the registry that stamps events, which is why id and
        // time are still 0 in the entries below. Pretty printing is off so that the fragments
        // match without whitespace.
        var json = NimbraCodec.ConvertToJson(
            new EventSampleAllKinds
            {
                flag = true,
                tier = Tier.High,
                text = null,
                f64 = 0.1,
                s32 = -3,
                device = "00000000-0000-0001-0000-00000000000a",
            },
            prettyPrint: false
        );
        // The type name is that of the written form, not of the declared field: tier has a byte
        // attribute and is a Byte, while shade has none and takes its enum's own Int32. The UUID
        // becomes two numbers, here 1 from its first 16 hex digits and 10 from the last 16 (0x0a).
        foreach (
            var entry in new[]
            {
                "\"flag\":{\"v\":\"True\",\"t\":\"Boolean\"}",
                "\"tier\":{\"v\":\"200\",\"t\":\"Byte\"}",
                "\"shade\":{\"v\":\"1\",\"t\":\"Int32\"}",
                "\"text\":{\"v\":\"\",\"t\":\"String\"}",
                "\"f64\":{\"v\":\"0.1\",\"t\":\"Double\"}",
                "\"s32\":{\"v\":\"-3\",\"t\":\"Int32\"}",
                "\"device_lower\":{\"v\":\"1\",\"t\":\"UInt64\"},\"device_upper\":{\"v\":\"10\",\"t\":\"UInt64\"}",
                "\"id\":{\"v\":\"0\",\"t\":\"UInt32\"},\"time\":{\"v\":\"0\",\"t\":\"Int64\"}",
            }
        )
            Assert.Contains(entry, json);
        Assert.DoesNotContain("skipped", json);
        // Fields declared on the event itself come before those of its base class, so the first
        // one declared opens the object.
        Assert.StartsWith("{\"flag\":", json);
    }

    [Fact]
    public void The_map_header_counts_only_written_entries_and_a_missing_string_is_nil()
    {
        var bytes = new MsgPackCodec().Encode(new EventSampleAllKinds());
        // Fourteen plain fields, two UUID halves and the four base fields; the list is left out.
        Assert.Equal(new byte[] { 0xDE, 0x00, 20 }, bytes[..3]);
        // The three header bytes are MessagePack's map marker with a 16-bit big-endian count,
        // since 20 entries are more than the short form's 15. A count that included the skipped
        // list would make a reader expect a 21st entry and run past the end.
        var decoded = PayloadText.Decode(SerializerCodec.MSGPACK, bytes);
        Assert.Null(decoded["text"]);
        // Indexing a JsonObject gives null both for a nil value and for a missing key, so the key
        // has to be checked separately.
        Assert.True(decoded.ContainsKey("text"));
        Assert.Equal(7UL, decoded["tier"]!.GetValue<ulong>());
    }

    /// <summary>
    /// The reference is what Utf8JsonWriter makes of the same string with its relaxed encoder, so
    /// the codec's own escaping has to agree with it on quotes, control characters, non-ASCII text
    /// and HTML-sensitive characters.
    /// </summary>
    [Theory]
    [InlineData("plain harbour_crates")]
    [InlineData("quote \" back \\ slash")]
    [InlineData("line\nfeed\u0001\u007f")]
    [InlineData("Привет ∞ \u2028 é")]
    [InlineData("<&>'`+")]
    [InlineData("")]
    public void The_text_codec_escapes_a_string_as_the_json_writer_does(string text)
    {
        var json = NimbraCodec.ConvertToJson(new EventSampleAllKinds { text = text }, prettyPrint: false);
        using var expected = new MemoryStream();
        using (
            var writer = new Utf8JsonWriter(
                expected,
                new JsonWriterOptions
                {
                    Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                }
            )
        )
        {
            // The writer must be closed before the stream is read, because it buffers its output
            // until then.
            writer.WriteStartObject();
            writer.WriteString("v", text);
            writer.WriteEndObject();
        }
        // The range [..^1] drops the closing brace of the reference object, so {"v":"abc"} becomes
        // {"v":"abc" and the type entry can follow inside the same object.
        Assert.Contains("\"text\":" + Encoding.UTF8.GetString(expected.ToArray())[..^1] + ",\"t\":\"String\"}", json);
    }

    /// <summary>
    /// Letter.A is 65 in a ushort enum. The char attribute turns that number into the character A,
    /// where a plain numeric form would show 65.
    /// </summary>
    [Fact]
    public void An_enumeration_written_as_a_character_is_that_character()
    {
        var json = NimbraCodec.ConvertToJson(new EventLetterBacking(), prettyPrint: false);
        Assert.Contains("\"letter\":{\"v\":\"A\",\"t\":\"Char\"}", json);
    }

    /// <summary>
    /// The rows sit on both sides of the size boundaries. For example, 127 fits in the single byte
    /// 7F, 128 needs the CC marker and one byte, -32 is still the single byte E0, and -33 needs D0
    /// with DF, which is 223 - 256.
    /// </summary>
    [Theory]
    [InlineData(0L, "00")]
    [InlineData(127L, "7F")]
    [InlineData(128L, "CC80")]
    [InlineData(65535L, "CDFFFF")]
    [InlineData(65536L, "CE00010000")]
    [InlineData(4294967296L, "CF0000000100000000")]
    [InlineData(-1L, "FF")]
    [InlineData(-32L, "E0")]
    [InlineData(-33L, "D0DF")]
    [InlineData(-129L, "D1FF7F")]
    [InlineData(-32769L, "D2FFFF7FFF")]
    [InlineData(long.MinValue, "D38000000000000000")]
    public void The_map_writes_each_integer_in_its_shortest_form(long value, string hex)
    {
        var bytes = new MsgPackCodec().Encode(new EventSampleAllKinds { s64 = value });
        // 0xA3 marks a three-byte string, so these four bytes are the key s64 as it stands in the
        // map, and its value begins right after them. The hex is compared as a prefix because the
        // rest of the map follows.
        var name = new byte[] { 0xA3, (byte)'s', (byte)'6', (byte)'4' };
        var at = bytes.AsSpan().IndexOf(name) + name.Length;
        Assert.StartsWith(hex, Convert.ToHexString(bytes, at, bytes.Length - at));
    }

    /// <summary>
    /// The first two events fail on the attribute, whatever value the field holds. The third has a
    /// valid byte attribute and fails on its value, as 300 is more than 255.
    /// </summary>
    [Theory]
    [InlineData(typeof(EventBadBacking), typeof(ArgumentException), "has invalid backing type 'Single'")]
    [InlineData(typeof(EventNoBacking), typeof(ArgumentException), "is missing a backing type")]
    [InlineData(typeof(EventTooBig), typeof(OverflowException), "")]
    public void A_bad_enumeration_field_fails_the_text_codec(Type type, Type error, string message)
    {
        // Record is written with its namespace because the pipeline has a type of the same name.
        var e = Xunit.Record.Exception(() => new NimbraCodec().Encode(Activator.CreateInstance(type)!));
        Assert.IsType(error, e);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Dashes are optional and hex digits may be in either case: the second row ends in Aa, which
    /// gives 0xAA. Its neighbour with 31 digits is refused, and a refused text leaves both halves
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData("00000000-0000-0001-0000-00000000000a", true, 1UL, 10UL)]
    [InlineData("000000000000000100000000000000Aa", true, 1UL, 0xAAUL)]
    [InlineData("000000000000000100000000000000a", false, 0UL, 0UL)]
    [InlineData("not a uuid at all", false, 0UL, 0UL)]
    [InlineData(null, false, 0UL, 0UL)]
    public void Uuid_text_packs_into_its_two_halves(string? text, bool valid, ulong start, ulong end)
    {
        var before = LogLines.Shared.Lines.Length;
        // Tuple elements are evaluated from left to right, so the call has filled s and e before
        // they are read.
        Assert.Equal((valid, start, end), (Extension.UUIDPackSafe(text, out var s, out var e), s, e));
        // The log is shared with test classes that may run at the same time, so the warning is
        // looked for among the new lines rather than expected to be the sole one.
        if (!valid)
            Assert.Contains(LogLines.Shared.Lines.Skip(before), l =>
                l.StartsWith("warn ") && l.Contains("Invalid UUID string '" + text + "'")
            );
    }

    // What each field decodes to, whichever codec wrote it: the value's invariant text.
    private static string Expected(FieldInfo field, object e)
    {
        var value = field.GetValue(e);
        // Enums are cast to their written number because ToString would give the member's name.
        // The R format yields text that reads back to the same float, and Scalar uses it too.
        return field.FieldType switch
        {
            var t when t == typeof(UUID) => ((UUID)value!).StartHalf + "/" + ((UUID)value!).EndHalf,
            var t when t == typeof(float) => ((float)value!).ToString("R", CultureInfo.InvariantCulture),
            var t when t == typeof(Tier) => ((byte)(Tier)value!).ToString(CultureInfo.InvariantCulture),
            var t when t == typeof(Shade) => ((int)(Shade)value!).ToString(CultureInfo.InvariantCulture),
            _ => NimbraCodec.StrVal(value),
        };
    }

    /// <summary>
    /// JSON keeps a UUID as a nested object with two properties, while the other codecs flatten it
    /// into two entries. The _lower entry pairs with StartHalf and _upper with EndHalf, and
    /// swapping them would break the comparison.
    /// </summary>
    private static string Value(SerializerCodec codec, JsonObject decoded, FieldInfo field)
    {
        if (field.FieldType == typeof(UUID))
        {
            if (codec == SerializerCodec.JSON)
                return decoded[field.Name]!["StartHalf"] + "/" + decoded[field.Name]!["EndHalf"];
            return Scalar(codec, decoded[field.Name + "_lower"], typeof(ulong))
                + "/"
                + Scalar(codec, decoded[field.Name + "_upper"], typeof(ulong));
        }
        return Scalar(codec, decoded[field.Name], field.FieldType);
    }

    private static string Scalar(SerializerCodec codec, JsonNode? node, Type type)
    {
        if (node is null)
            return "";
        if (codec == SerializerCodec.NIMBRA)
        {
            // The text codec stores each value as a string under v, so a number needs no parsing
            // here.
            var v = node["v"]!.GetValue<string>();
            // The text form of a float is its double's; it reads back to the same float.
            return type == typeof(float)
                ? float.Parse(v, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture)
                : v;
        }
        // Floats are compared as parsed values because the codecs may spell the same number
        // differently. NaN and the infinities have no JSON number form and arrive as strings,
        // which the named-literal option lets the reader accept.
        if (type == typeof(float))
            return (
                codec == SerializerCodec.MSGPACK
                    ? node.GetValue<float>()
                    : node.Deserialize<float>(
                        new JsonSerializerOptions
                        {
                            NumberHandling = System
                                .Text
                                .Json
                                .Serialization
                                .JsonNumberHandling
                                .AllowNamedFloatingPointLiterals,
                        }
                    )
            ).ToString("R", CultureInfo.InvariantCulture);
        // Doubles go through StrVal so that their text takes the same route as in Expected.
        if (type == typeof(double))
            return NimbraCodec.StrVal(
                codec == SerializerCodec.MSGPACK
                    ? node.GetValue<double>()
                    : node.Deserialize<double>(
                        new JsonSerializerOptions
                        {
                            NumberHandling = System
                                .Text
                                .Json
                                .Serialization
                                .JsonNumberHandling
                                .AllowNamedFloatingPointLiterals,
                        }
                    )
            );
        if (node.GetValueKind() == JsonValueKind.String)
            return node.GetValue<string>();
        // Booleans take .NET's capitalised spelling to match Expected. Numbers keep the digits of
        // the payload, so a large ulong such as 18446744073709551615 is not rounded by a detour
        // through double.
        return node.GetValueKind() switch
        {
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(node)),
        };
    }
}
