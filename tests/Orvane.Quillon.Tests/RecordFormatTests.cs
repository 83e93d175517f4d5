/*
 * Checks the byte layout of analytics records and the reader that takes them back. A serializer
 * encodes an event and frames the payload as marker 0x24, codec byte, four hash bytes, four length
 * bytes, payload and CR LF. The first tests pin the hash and that frame against known values;
 * later ones join records, damage chosen bytes and hand the result to RecordReader, where Read
 * stops at the first fault and Scan carries on past it.
 */
using System.Text;

namespace Orvane.Quillon.Tests;

public sealed class RecordFormatTests
{
    /// <summary>
    /// With no bytes to mix in, FNV-1a returns its 32-bit starting value, so the empty row pins the
    /// start and the "abc" rows pin the mixing.
    /// </summary>
    [Theory]
    [InlineData("abc", HashType.FNV1a32, 0x1A47E90Bu)]
    [InlineData("", HashType.FNV1a32, 0x811C9DC5u)]
    // The low half of the 64-bit hash of "abc", 0xE71FA2190541574B.
    [InlineData("abc", HashType.FNV1a64, 0x0541574Bu)]
    public void The_hash_is_fnv1a_over_the_payload(string text, HashType type, uint expected) =>
        Assert.Equal(expected, Hash.Create(type).Calc(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void An_empty_object_makes_the_fourteen_byte_record()
    {
        var record = new Serializer(new FixedCodec([0x7B, 0x7D], 3), Hash.Create(HashType.FNV1a32)).Serialize(
            new EventTiny()
        );
        // Splits into 24 marker, 03 codec id, 5465B825 hash, 00000002 length, 7B7D payload and
        // 0D0A end: 1 + 1 + 4 + 4 + 2 + 2 = 14.
        Assert.Equal(Convert.FromHexString("24035465B825000000027B7D0D0A"), record);
    }

    [Fact]
    public void The_length_is_big_endian_and_the_record_twelve_bytes_longer()
    {
        var payload = new byte[300];
        var record = new Serializer(new FixedCodec(payload, 4), Hash.Create(HashType.FNV1a32)).Serialize(
            new EventTiny()
        );
        Assert.Equal(312, record.Length);
        // 300 is 1 * 256 + 44, hence 01 2C in the low bytes; the length counts the payload alone,
        // without the 12 bytes of framing.
        Assert.Equal(new byte[] { 0x00, 0x00, 0x01, 0x2C }, record[6..10]);
    }

    [Theory]
    [InlineData(SerializerCodec.JSON)]
    [InlineData(SerializerCodec.NIMBRA)]
    [InlineData(SerializerCodec.MSGPACK)]
    public void Every_codec_frames_a_record_the_reader_takes_back(SerializerCodec codec)
    {
        var serializer = Serializer.Create(new Config.Serializer { codec = codec });
        var records = new[]
        {
            new EventTiny { n = 1 },
            new EventTiny { n = -5 },
        }.Select(serializer.Serialize).ToList();
        Assert.All(records, r => Assert.Equal((0x24, (byte)codec, 0x0D, 0x0A), (r[0], r[1], r[^2], r[^1])));
        var read = RecordReader.Read(Serializer.Combine([.. records]));
        Assert.True(read.IsWhole, read.Fault);
        Assert.Equal([codec, codec], read.Records.Select(r => r.Codec));
        // Offset counts from the start of the joined bytes to the record's marker, not to its
        // payload, so the slice equals the whole second record.
        Assert.Equal(records[1], Serializer.Combine([.. records])[read.Records[1].Offset..]);
    }

    /// <summary>
    /// Creating the serializer succeeds even for 9, which falls back to StubCodec as the others do;
    /// the failure comes only when a record is serialized.
    /// </summary>
    [Theory]
    [InlineData(SerializerCodec.NONE)]
    [InlineData(SerializerCodec.XML)]
    [InlineData((SerializerCodec)9)]
    public void A_codec_without_a_payload_fails_the_record(SerializerCodec codec)
    {
        var serializer = Serializer.Create(new Config.Serializer { codec = codec });
        Assert.IsType<StubCodec>(serializer.codec);
        Assert.Throws<InvalidOperationException>(() => serializer.Serialize(new EventTiny()));
    }

    [Fact]
    public void The_reader_stops_at_the_first_damaged_record_and_keeps_the_whole_ones()
    {
        var serializer = Serializer.Create(new Config.Serializer { codec = SerializerCodec.NIMBRA });
        var one = serializer.Serialize(new EventTiny { n = 1 });
        var two = serializer.Serialize(new EventTiny { n = 2 });
        var file = Serializer.Combine(one, two);
        // Whole is 0 when the damage lies in the first record, else one.Length. Five bytes of a
        // second record are less than its ten-byte header, so it is "cut short"; losing only the
        // last byte leaves a readable length that "runs past the end". Index 8 is the length's
        // third byte, where the flipped bit is worth 0x40 * 256 = 16384.
        var cases = new (byte[] Bytes, int Whole, string Fault)[]
        {
            (file[..^1], one.Length, "runs past the end"),
            (file[..(one.Length + 5)], one.Length, "cut short"),
            (Flip(file, one.Length + 12), one.Length, "hash"),
            (Flip(file, one.Length), one.Length, "marker"),
            (Flip(file, 1), 0, "codec"),
            (Flip(file, one.Length - 1), 0, "CR LF"),
            (Flip(file, 8), 0, "runs past the end"),
        };
        foreach (var (bytes, whole, fault) in cases)
        {
            var read = RecordReader.Read(bytes);
            Assert.Equal((whole, true), (read.WholeLength, read.Fault!.Contains(fault)));
        }
    }

    [Fact]
    public void A_scan_passes_over_damage_and_finds_every_whole_record_after_it()
    {
        var serializer = Serializer.Create(new Config.Serializer { codec = SerializerCodec.NIMBRA });
        var records = Enumerable.Range(1, 3).Select(n => serializer.Serialize(new EventTiny { n = n })).ToArray();
        var (one, two, three) = (records[0], records[1], records[2]);
        // Damaged counts the bytes outside kept records. Cutting two to 9 bytes puts three's
        // marker where the length's last byte belongs, so the scan must not trust that length and
        // skip three. In the fourth case the two stray markers and the unfinished three both
        // count.
        var cases = new (byte[] Bytes, byte[][] Kept, int Damaged)[]
        {
            (Serializer.Combine(one, two, three), records, 0),
            (Serializer.Combine(one, two[..9], three), [one, three], 9),
            (Flip(Serializer.Combine(one, two, three), one.Length + 12), [one, three], two.Length),
            (Serializer.Combine([0x24, 0x24], two, three[..^2]), [two], 2 + three.Length - 2),
            (one[..^1], [], one.Length - 1),
        };
        foreach (var (bytes, kept, damaged) in cases)
        {
            var scan = RecordReader.Scan(bytes);
            Assert.Equal((kept.Length, damaged), (scan.Records.Count, scan.DamagedBytes));
            Assert.Equal(Serializer.Combine(kept), scan.WholeRecords(bytes));
            Assert.Equal(damaged == 0, scan.IsWhole);
        }
    }

    // Frames that claim the rest of the file, each starting where the last one's header ends: a scan that copied or
    // hashed every claim would go over the file once per frame.
    [Fact]
    public void A_scan_of_a_crafted_file_costs_no_more_than_a_few_times_its_size()
    {
        const int size = 1 << 20;
        var serializer = Serializer.Create(new Config.Serializer { codec = SerializerCodec.NIMBRA });
        var whole = serializer.Serialize(new EventTiny { n = 7 });
        var file = new byte[size];
        whole.CopyTo(file, 0);
        // A frame at this position ends at at + 10 + (size - at - 12) + 2 = size, so all of them
        // share the final CR LF and pass a check of length and ending. The bound keeps the headers
        // clear of those two bytes.
        for (var at = whole.Length; at + 12 <= size; at += 10)
        {
            file[at] = Serializer.Marker;
            file[at + 1] = (byte)SerializerCodec.NIMBRA;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 6), (uint)(size - at - 12));
        }
        file[^2] = 0x0D;
        file[^1] = 0x0A;
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = RecordReader.Scan(file);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((1, size - whole.Length), (found.Records.Count, found.DamagedBytes));
        Assert.True(allocated < 2 * size, allocated + " bytes allocated");
    }

    [Fact]
    public void A_damaged_record_file_never_fails_the_reader()
    {
        var serializer = Serializer.Create(new Config.Serializer { codec = SerializerCodec.MSGPACK });
        var nimbra = Serializer.Create(new Config.Serializer { codec = SerializerCodec.NIMBRA });
        var good = Serializer.Combine(
            serializer.Serialize(new EventSampleAllKinds { text = "quay" }),
            nimbra.Serialize(new EventSampleAllKinds()),
            serializer.Serialize(new EventTiny())
        );
        foreach (var (index, input) in Orvane.Testing.Mutations.Of(good))
        {
            try
            {
                var read = RecordReader.Read(input);
                Assert.True(read.WholeLength <= input.Length);
                var scan = RecordReader.Scan(input);
                // Kept and damaged bytes must add up to the input, so no byte is lost or counted
                // twice, whatever the mutation.
                Assert.Equal(input.Length, scan.Records.Sum(r => r.Length) + scan.DamagedBytes);
                foreach (var record in read.Records)
                {
                    try
                    {
                        // InvalidDataException is the one failure a decoder may answer with; any
                        // other reaches the outer catch.
                        PayloadText.Decode(record.Codec, record.Payload);
                    }
                    catch (InvalidDataException) { }
                }
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Names the mutation that broke the reader. Failed assertions are filtered out
                // above and keep their own message.
                Assert.Fail(Orvane.Testing.Mutations.Case(index) + ": " + e);
            }
        }
    }

    /// <summary>
    /// Works on a copy, since several cases damage the same file. One bit changes: marker 0x24
    /// becomes 0x64, LF 0x0A becomes 0x4A.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>
    /// Ignores the event and returns the given payload and id, so the expected frame bytes do not
    /// depend on a real encoder.
    /// </summary>
    private sealed class FixedCodec(byte[] payload, int id) : ISerializerCodec
    {
        public byte[] Encode(object obj) => payload;

        public int GetCodecType() => id;

        public string GetDataString(byte[] data) => "";
    }
}
