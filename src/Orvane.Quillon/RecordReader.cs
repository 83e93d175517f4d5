using System.Buffers.Binary;

namespace Orvane.Quillon;

/// <summary>One record as read back from a record file.</summary>
public sealed record Record(SerializerCodec Codec, uint Hash, byte[] Payload, int Offset, int Length);

/// <summary>What reading a record file found: its whole records, and where and why reading stopped.</summary>
public sealed record RecordRead(IReadOnlyList<Record> Records, int WholeLength, string? Fault)
{
    public bool IsWhole => Fault is null;
}

/// <summary>
/// Reads record files from their start, as the receiving end does: each record is checked for its marker, a known
/// codec, a length inside the file, its CR LF and the FNV-1a of its payload. Reading stops at the first record that
/// fails, so any bytes at all give an answer and never a failure.
/// </summary>
public static class RecordReader
{
    private static readonly Hash Fnv32 = Hash.Create(HashType.FNV1a32);
    private static readonly Hash Fnv64 = Hash.Create(HashType.FNV1a64);

    public static RecordRead Read(ReadOnlySpan<byte> data)
    {
        var records = new List<Record>();
        var at = 0;
        while (at < data.Length)
        {
            var fault = Check(data[at..], out var record);
            if (fault is not null)
                return new RecordRead(records, at, "record " + (records.Count + 1) + " at byte " + at + ": " + fault);
            records.Add(record! with { Offset = at });
            at += record!.Length;
        }
        return new RecordRead(records, at, null);
    }

    private static string? Check(ReadOnlySpan<byte> data, out Record? record)
    {
        record = null;
        if (data.Length < Serializer.FrameBytes)
            return "cut short (" + data.Length + " bytes left)";
        if (data[0] != Serializer.Marker)
            return "no '$' marker";
        var codec = (SerializerCodec)data[1];
        if (codec is not (SerializerCodec.JSON or SerializerCodec.NIMBRA or SerializerCodec.MSGPACK))
            return "unknown codec " + data[1];
        var hash = BinaryPrimitives.ReadUInt32BigEndian(data[2..]);
        var length = BinaryPrimitives.ReadUInt32BigEndian(data[6..]);
        if (length > (uint)(data.Length - Serializer.FrameBytes))
            return "payload of " + length + " bytes runs past the end";
        var payload = data.Slice(10, (int)length).ToArray();
        if (data[10 + (int)length] != 0x0D || data[11 + (int)length] != 0x0A)
            return "no CR LF after the payload";
        // A writer set to the 64-bit hash carries its low half.
        if (Fnv32.Calc(payload) != hash && Fnv64.Calc(payload) != hash)
            return "payload does not match its hash";
        record = new Record(codec, hash, payload, 0, (int)length + Serializer.FrameBytes);
        return null;
    }
}
