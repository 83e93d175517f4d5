using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvane.Quillon;

/// <summary>
/// Reads a record's payload back as a JSON object of field names to values, whatever codec wrote it; the text codec's
/// entries keep their value text and type name. A MessagePack float that is not a number or infinite comes back as
/// the text the JSON codec writes for it: "NaN", "Infinity" or "-Infinity". A payload that its codec byte does not
/// describe fails with <see cref="InvalidDataException"/>, and with nothing else: the object that comes back can be
/// read and written as JSON throughout.
/// </summary>
public static class PayloadText
{
    public static JsonObject Decode(SerializerCodec codec, byte[] payload)
    {
        try
        {
            var json = codec switch
            {
                SerializerCodec.NIMBRA => DecodeNimbra(payload),
                SerializerCodec.JSON => DecodeJson(payload),
                SerializerCodec.MSGPACK => DecodeMsgPack(payload),
                _ => throw new InvalidDataException("no payload is written with codec " + (int)codec),
            };
            CheckReadable(json);
            return json;
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // The JSON reader leaves some faults, such as a repeated key or an escaped lone surrogate, until the
            // value is used.
            throw new InvalidDataException("does not decode: " + e.Message, e);
        }
    }

    // Every string is read once and the whole object written once, so a fault left for later shows now.
    private static void CheckReadable(JsonObject json)
    {
        CheckStrings(json);
        _ = json.ToJsonString();
    }

    private static void CheckStrings(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject json:
                foreach (var (_, value) in json)
                    CheckStrings(value);
                break;
            case JsonArray array:
                foreach (var value in array)
                    CheckStrings(value);
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                _ = value.GetValue<string>();
                break;
        }
    }

    private static JsonObject DecodeJson(byte[] payload)
    {
        try
        {
            return JsonNode.Parse(payload) as JsonObject ?? throw new InvalidDataException("not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON: " + e.Message);
        }
    }

    private static JsonObject DecodeNimbra(byte[] payload)
    {
        var json = DecodeJson(payload);
        foreach (var (name, entry) in json)
        {
            if (
                entry is not JsonObject { Count: 2 } pair
                || pair["v"]?.GetValueKind() != JsonValueKind.String
                || pair["t"]?.GetValueKind() != JsonValueKind.String
            )
                throw new InvalidDataException("entry '" + name + "' is not a pair of strings v and t");
        }
        return json;
    }

    private static JsonObject DecodeMsgPack(byte[] payload)
    {
        var reader = new MsgPackReader(payload);
        var count = reader.ReadMapHeader();
        var json = new JsonObject();
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadValue() as string ?? throw new InvalidDataException("a map key is not a string");
            if (json.ContainsKey(key))
                throw new InvalidDataException("the key '" + key + "' comes twice");
            json[key] = Node(reader.ReadValue());
        }
        if (!reader.AtEnd)
            throw new InvalidDataException("bytes after the map");
        return json;
    }

    private static JsonNode? Node(object? value) =>
        value switch
        {
            null => null,
            string text => JsonValue.Create(text),
            bool flag => JsonValue.Create(flag),
            ulong number => JsonValue.Create(number),
            long number => JsonValue.Create(number),
            float number when !float.IsFinite(number) => JsonValue.Create(NonFinite(number)),
            double number when !double.IsFinite(number) => JsonValue.Create(NonFinite(number)),
            float number => JsonValue.Create(number),
            double number => JsonValue.Create(number),
            _ => throw new InvalidDataException("a value of " + value.GetType().Name + " is not written by events"),
        };

    private static string NonFinite(double number) =>
        double.IsNaN(number) ? "NaN"
        : number > 0 ? "Infinity"
        : "-Infinity";

    /// <summary>Reads the MessagePack forms the codec writes.</summary>
    private ref struct MsgPackReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public readonly bool AtEnd => _at == _data.Length;

        public int ReadMapHeader()
        {
            var tag = Take(1)[0];
            return tag switch
            {
                >= 0x80 and <= 0x8F => tag & 0x0F,
                0xDE => BinaryPrimitives.ReadUInt16BigEndian(Take(2)),
                0xDF => Count(BinaryPrimitives.ReadUInt32BigEndian(Take(4))),
                _ => throw new InvalidDataException("the payload is not a map"),
            };
        }

        public object? ReadValue()
        {
            var tag = Take(1)[0];
            return tag switch
            {
                <= 0x7F => (ulong)tag,
                >= 0xE0 => (long)(sbyte)tag,
                >= 0xA0 and <= 0xBF => Text(tag & 0x1F),
                0xC0 => null,
                0xC2 => false,
                0xC3 => true,
                0xCA => BitConverter.UInt32BitsToSingle(BinaryPrimitives.ReadUInt32BigEndian(Take(4))),
                0xCB => BitConverter.UInt64BitsToDouble(BinaryPrimitives.ReadUInt64BigEndian(Take(8))),
                0xCC => (ulong)Take(1)[0],
                0xCD => (ulong)BinaryPrimitives.ReadUInt16BigEndian(Take(2)),
                0xCE => (ulong)BinaryPrimitives.ReadUInt32BigEndian(Take(4)),
                0xCF => BinaryPrimitives.ReadUInt64BigEndian(Take(8)),
                0xD0 => (long)(sbyte)Take(1)[0],
                0xD1 => (long)BinaryPrimitives.ReadInt16BigEndian(Take(2)),
                0xD2 => (long)BinaryPrimitives.ReadInt32BigEndian(Take(4)),
                0xD3 => BinaryPrimitives.ReadInt64BigEndian(Take(8)),
                0xD9 => Text(Take(1)[0]),
                0xDA => Text(BinaryPrimitives.ReadUInt16BigEndian(Take(2))),
                0xDB => Text(Count(BinaryPrimitives.ReadUInt32BigEndian(Take(4)))),
                _ => throw new InvalidDataException(
                    "MessagePack form 0x" + tag.ToString("X2") + " is not written by events"
                ),
            };
        }

        // Every entry takes at least two bytes and every string byte one, so a count past the payload cannot hold.
        private readonly int Count(uint claimed) =>
            claimed <= (uint)(_data.Length - _at)
                ? (int)claimed
                : throw new InvalidDataException("a count of " + claimed + " runs past the payload");

        private string Text(int length)
        {
            try
            {
                return new UTF8Encoding(false, true).GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException("a string is not UTF-8");
            }
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || count > _data.Length - _at)
                throw new InvalidDataException("the payload ends inside a value");
            var taken = _data.Slice(_at, count);
            _at += count;
            return taken;
        }
    }
}
