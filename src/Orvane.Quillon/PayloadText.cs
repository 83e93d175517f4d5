using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvane.Quillon;

/// <summary>
/// Reads a record's payload back as a JSON object of field names to values, whatever codec wrote it; the text codec's
/// entries keep their value text and type name. A payload that its codec byte does not describe fails with
/// <see cref="InvalidDataException"/>.
/// </summary>
public static class PayloadText
{
    public static JsonObject Decode(SerializerCodec codec, byte[] payload) =>
        codec switch
        {
            SerializerCodec.NIMBRA => DecodeNimbra(payload),
            SerializerCodec.JSON => DecodeJson(payload),
            SerializerCodec.MSGPACK => DecodeMsgPack(payload),
            _ => throw new InvalidDataException("no payload is written with codec " + (int)codec),
        };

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
            json[key] = JsonValue.Create(reader.ReadValue());
        }
        if (!reader.AtEnd)
            throw new InvalidDataException("bytes after the map");
        return json;
    }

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
                0xDF => checked((int)BinaryPrimitives.ReadUInt32BigEndian(Take(4))),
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
                0xDB => Text(checked((int)BinaryPrimitives.ReadUInt32BigEndian(Take(4)))),
                _ => throw new InvalidDataException(
                    "MessagePack form 0x" + tag.ToString("X2") + " is not written by events"
                ),
            };
        }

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
