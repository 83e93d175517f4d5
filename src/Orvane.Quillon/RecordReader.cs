using System.Buffers.Binary;

namespace Orvane.Quillon;

/// <summary>One record as read back from a record file.</summary>
public sealed record Record(SerializerCodec Codec, uint Hash, byte[] Payload, int Offset, int Length);

/// <summary>What reading a record file found: its whole records, and where and why reading stopped.</summary>
public sealed record RecordRead(IReadOnlyList<Record> Records, int WholeLength, string? Fault)
{
    public bool IsWhole => Fault is null;
}

/// <summary>A stretch of a record file that holds no whole record: where it starts, how long it is, and why.</summary>
public readonly record struct DamagedStretch(int Offset, int Length, string Fault);

/// <summary>What a scan of a whole record file found: every whole record, and each damaged stretch it passed over.</summary>
public sealed record RecordScan(IReadOnlyList<Record> Records, IReadOnlyList<DamagedStretch> Damaged)
{
    public bool IsWhole => Damaged.Count == 0;

    public int DamagedBytes => Damaged.Sum(d => d.Length);

    /// <summary>The whole records one after another, as a file without the damage holds them.</summary>
    public byte[] WholeRecords(ReadOnlySpan<byte> data)
    {
        var bytes = new byte[Records.Sum(r => r.Length)];
        var at = 0;
        foreach (var record in Records)
        {
            data.Slice(record.Offset, record.Length).CopyTo(bytes.AsSpan(at));
            at += record.Length;
        }
        return bytes;
    }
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

    /// <summary>
    /// Reads the whole file, passing over damage: after a record that fails, reading goes on at the next '$' that
    /// starts a record whose frame and hash hold, so one damaged record costs only its own bytes. Frames that hold
    /// but fail their hash may together hash no more than the file's length, so no bytes at all cost more than a few
    /// passes over them; past that bound the rest of the file counts as damaged.
    /// </summary>
    public static RecordScan Scan(ReadOnlySpan<byte> data)
    {
        var records = new List<Record>();
        var damaged = new List<DamagedStretch>();
        var budget = (long)data.Length;
        var at = 0;
        while (at < data.Length)
        {
            var fault = Check(data[at..], ref budget, out var record);
            if (fault is null)
            {
                records.Add(record! with { Offset = at });
                at += record!.Length;
                continue;
            }
            var next = NextRecord(data, at + 1, ref budget);
            damaged.Add(
                new DamagedStretch(at, next - at, "record " + (records.Count + 1) + " at byte " + at + ": " + fault)
            );
            at = next;
        }
        return new RecordScan(records, damaged);
    }

    private static int NextRecord(ReadOnlySpan<byte> data, int from, ref long budget)
    {
        var next = from;
        while (next < data.Length)
        {
            var marker = data[next..].IndexOf(Serializer.Marker);
            if (marker < 0 || budget <= 0)
                return data.Length;
            next += marker;
            if (Check(data[next..], ref budget, out _) is null)
                return next;
            next++;
        }
        return data.Length;
    }

    private static string? Check(ReadOnlySpan<byte> data, out Record? record)
    {
        var unbounded = long.MaxValue;
        return Check(data, ref unbounded, out record);
    }

    // The frame is checked whole before anything is copied: a claimed length that runs past the file, or a frame
    // without its CR LF, costs nothing. Only a frame that holds is hashed; a hash that fails is paid from the budget,
    // while whole records cannot together hash more than the file.
    private static string? Check(ReadOnlySpan<byte> data, ref long budget, out Record? record)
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
        if (data[10 + (int)length] != 0x0D || data[11 + (int)length] != 0x0A)
            return "no CR LF after the payload";
        var payload = data.Slice(10, (int)length);
        // A writer set to the 64-bit hash carries its low half.
        if (Fnv32.Calc(payload) != hash && Fnv64.Calc(payload) != hash)
        {
            budget -= length;
            return "payload does not match its hash";
        }
        record = new Record(codec, hash, payload.ToArray(), 0, (int)length + Serializer.FrameBytes);
        return null;
    }
}
