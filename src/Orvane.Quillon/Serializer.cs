/*
 * Turns an event into one framed byte record. Create picks the codec and hash from the
 * configuration, and Serialize has that codec produce the payload, either straight into a shared
 * buffer or as an array of its own. In both branches Head runs only after the payload exists,
 * because the hash and length it stores are taken from it. Combine joins byte arrays, such as
 * finished records, end to end.
 */
using System.Buffers.Binary;

namespace Orvane.Quillon;

/// <summary>
/// Frames one event as a record: '$', the codec byte, the payload's hash and length (both big-endian), the payload,
/// CR LF.
/// </summary>
public sealed class Serializer(ISerializerCodec codec, Hash hash)
{
    public const byte Marker = 0x24;
    public const int FrameBytes = 12;

    public ISerializerCodec codec { get; } = codec;

    public Hash hash { get; } = hash;

    /// <summary>
    /// NONE, XML and undefined codec values all end at StubCodec instead of raising an error.
    /// </summary>
    public static Serializer Create(Config.Serializer config) =>
        new(
            config.codec switch
            {
                SerializerCodec.JSON => new EngineJsonCodec(),
                SerializerCodec.NIMBRA => new NimbraCodec(prettyPrint: false),
                SerializerCodec.MSGPACK => new MsgPackCodec(),
                _ => new StubCodec(),
            },
            Hash.Create(config.hash_type)
        );

    public byte[] Serialize(EventBase evt)
    {
        byte[] record;
        int length;
        if (codec is IPayloadWriter writer)
        {
            // The payload is written into the frame's buffer after the room for its head, and the record is made
            // from it in one copy.
            var buffer = PayloadBuffer.Shared();
            buffer.Advance(PayloadStart);
            writer.Write(evt, buffer);
            // Taken before CR LF are added, so neither the stored length nor the hash covers them.
            // With a buffer that starts empty, a 5-byte payload brings Length to 15 here and gives
            // a 17-byte record.
            length = buffer.Length - PayloadStart;
            buffer.Byte(0x0D);
            buffer.Byte(0x0A);
            Head(buffer.Bytes, buffer.Bytes.AsSpan(PayloadStart, length));
            record = buffer.Written.ToArray();
        }
        else
        {
            // A null payload stops here, whereas an empty one still makes a 12-byte record.
            var payload = codec.Encode(evt)
                ?? throw new InvalidOperationException(
                    "The codec " + codec.GetType().Name + " wrote no payload for " + evt.GetType().Name
                );
            length = payload.Length;
            record = new byte[length + FrameBytes];
            Buffer.BlockCopy(payload, 0, record, PayloadStart, length);
            record[^2] = 0x0D;
            record[^1] = 0x0A;
            Head(record, payload);
        }
        // Without a logger, the payload is neither sliced out nor turned back into text.
        if (Log.Loggers.Count > 0)
            Log.Debug(
                string.Format(
                    "Event: {0}\n size: {1} hash: {2}",
                    codec.GetDataString(record[PayloadStart..(PayloadStart + length)]),
                    record.Length,
                    BitConverter.ToString(record, 2, 4)
                )
            );
        return record;
    }

    /// <summary>
    /// Marker 1, codec 1, hash 4 and length 4 bytes; FrameBytes adds the two closing bytes, so both
    /// constants and the offsets in Head must change together.
    /// </summary>
    private const int PayloadStart = 10;

    private void Head(byte[] record, ReadOnlySpan<byte> payload)
    {
        record[0] = Marker;
        record[1] = (byte)codec.GetCodecType();
        BinaryPrimitives.WriteUInt32BigEndian(record.AsSpan(2), hash.Calc(payload));
        BinaryPrimitives.WriteUInt32BigEndian(record.AsSpan(6), (uint)payload.Length);
    }

    /// <summary>
    /// A single array comes back as the same instance, not a copy.
    /// </summary>
    public static byte[] Combine(params byte[][] arrays)
    {
        if (arrays.Length == 1)
            return arrays[0];
        var result = new byte[arrays.Sum(a => a.Length)];
        var at = 0;
        foreach (var array in arrays)
        {
            Buffer.BlockCopy(array, 0, result, at, array.Length);
            at += array.Length;
        }
        return result;
    }

    public static byte[] Combine(byte[] bytes) => bytes;
}
