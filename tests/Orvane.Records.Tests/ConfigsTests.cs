/*
 * Tests Configs, which loads a bundle's index and decodes a record when it is first looked up.
 * Well-formed bundles come from ConfigBundleWriter through the Entry and Load helpers. Bundle and
 * ChunkedBundle write the bytes by hand instead, to get faulty indexes or compressed chunks that
 * hold several records. The tests cover lookup by id, string id and type, lookups from several
 * threads at once, load and decode errors, and paths to content files.
 */
using System.Buffers.Binary;
using K4os.Compression.LZ4;
using Orvane.Records.Tests.Samples;

namespace Orvane.Records.Tests;

public class ConfigsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(20_000)]
    public void The_copy_helper_moves_every_byte_from_a_stream_and_from_a_seekable_one_in_place(int length)
    {
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var plain = new MemoryStream();
        // OneWay reports that it cannot seek, and the cast gives the target the static type
        // Stream, so overload resolution cannot pick a version that wants a MemoryStream target.
        // The returned count must equal the bytes copied.
        Assert.Equal(length, Configs<SampleConfBase>.CopyToExt(new OneWay(bytes), (Stream)plain));
        Assert.Equal(bytes, plain.ToArray());

        var into = new MemoryStream();
        into.Write([9, 9]);
        Configs<SampleConfBase>.CopyToExt(new MemoryStream(bytes), into);
        // The bytes land after the two already there, but the target's position stays at 2, where
        // the copied data starts, ready to be read.
        Assert.Equal(2, into.Position);
        Assert.Equal([9, 9, .. bytes], into.ToArray());
    }

    /// <summary>
    /// Still a MemoryStream by type, but it denies seeking, so a copy that checks CanSeek has to
    /// read it forward.
    /// </summary>
    private sealed class OneWay(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }

    private static SampleLantern Lantern(uint id, string strid, uint seconds = 5) =>
        new()
        {
            id = id,
            strid = strid,
            burn_seconds = seconds,
        };

    /// <summary>
    /// Serialises the record and puts its ids and class id beside the bytes, so the index always
    /// agrees with the record.
    /// </summary>
    private static ConfigBundleWriter.Entry Entry(SampleConfBase record) =>
        new(record.id, record.strid, record.CLASS_ID(), ConfigBundleWriter.RecordBytes(record));

    /// <summary>
    /// Passes no map of parent classes, so searches on this instance go by record type.
    /// </summary>
    private static Configs<SampleConfBase> Load(byte[] bundle)
    {
        var configs = new Configs<SampleConfBase>(AutogenBundle.createById, AutogenBundle.id2type);
        configs.Load(new MemoryStream(bundle));
        return configs;
    }

    [Fact]
    public void Records_are_found_by_id_and_string_id_and_decoded_once()
    {
        var configs = Load(
            ConfigBundleWriter.Write(
                3,
                [Entry(Lantern(5, "@a/lamp", 9)), Entry(new SampleShop { id = 6, strid = "@shop" })]
            )
        );
        Assert.Equal((2, 3u, 2), (configs.Count, configs.Version, configs.stats_bin));
        Assert.True(configs.EntryExists(5));
        var lamp = configs.Find<SampleLantern>("@a/lamp");
        Assert.Equal(9u, lamp!.burn_seconds);
        // Looking up by string id and by number leads to one entry, whose decoded record is kept
        // and returned again.
        Assert.Same(lamp, configs.Find<SampleLantern>(5));
        // Id 6 exists but is a SampleShop, and 7 does not exist: Find answers null to both, while
        // Get throws.
        Assert.Null(configs.Find<SampleLantern>(6));
        Assert.Null(configs.Find<SampleLantern>(7));
        Assert.Equal(
            "Invalid config: 6",
            Assert.Throws<KeyNotFoundException>(() => configs.Get<SampleLantern>(6)).Message
        );
        // A null filter accepts each record of the requested type; a filter function gets the
        // class id and can choose by it.
        Assert.Equal([6u], configs.FindAll<SampleShop>(null).Select(s => s.id));
        Assert.Equal(
            [6u],
            configs.FindAll<SampleConfBase>((_, classId) => classId == SampleShop.STATIC_CLASS_ID).Select(s => s.id)
        );
    }

    [Fact]
    public void Threads_looking_up_at_once_each_get_the_one_record_decoded_whole()
    {
        // Every first lookup reads the shared bundle; two threads decoding over each other would read each other's
        // bytes, or make two records of one entry.
        var lamps = Enumerable.Range(1, 600).Select(i => Lantern((uint)i, "@lamp/" + i, (uint)i * 3)).ToList();
        var configs = Load(ConfigBundleWriter.Write(1, lamps.Select(Entry).ToList()));
        // Holds the three tasks until all have arrived, so that their first lookups overlap.
        var start = new Barrier(3);
        // The walks start at ids 1, 201 and 401 and wrap around, so each task sees all 600 entries
        // in its own order. The ToList before the results are awaited matters: without it the
        // tasks would start one at a time, and the first would wait at the barrier for ever.
        var found = Enumerable
            .Range(0, 3)
            .Select(side =>
                Task.Run(() =>
                {
                    start.SignalAndWait();
                    // Each walks the entries from a different place, by id and by string id in turns.
                    return Enumerable
                        .Range(0, lamps.Count)
                        .Select(i => (uint)((i + side * 200) % lamps.Count + 1))
                        .Select(id =>
                            (
                                id % 2 == 0
                                    ? configs.Find<SampleLantern>(id)
                                    : configs.Find<SampleLantern>("@lamp/" + id)
                            )!
                        )
                        .OrderBy(lamp => lamp.id)
                        .ToList();
                })
            )
            .ToList()
            .Select(task => task.GetAwaiter().GetResult())
            .ToList();
        // Each lamp burns for three times its id, so bytes taken from another entry would show as
        // a wrong pair.
        Assert.Equal(lamps.Select(l => (l.id, l.burn_seconds)), found[0].Select(l => (l.id, l.burn_seconds)));
        // Equal values are not enough: the three tasks must hold the very same object for each
        // entry.
        for (var i = 0; i < lamps.Count; i++)
            Assert.True(ReferenceEquals(found[0][i], found[1][i]) && ReferenceEquals(found[0][i], found[2][i]));
    }

    // A search by class ids must find exactly what a search by the record types finds, for a base class, a leaf and
    // an interface alike.
    [Fact]
    public void A_search_by_the_registry_of_bases_finds_what_a_search_by_type_finds()
    {
        var bundle = ConfigBundleWriter.Write(
            1,
            [Entry(Lantern(5, "@a/lamp")), Entry(new SampleShop { id = 6, strid = "@shop" }), Entry(Lantern(7, "@b"))]
        );
        var byType = Load(bundle);
        // Given id2parent, this instance can follow class ids up to their bases; byType has no
        // such map and gives the expected answers.
        var byId = new Configs<SampleConfBase>(
            AutogenBundle.createById,
            AutogenBundle.id2type,
            class_id2parent_id: AutogenBundle.id2parent
        );
        byId.Load(new MemoryStream(bundle));

        Assert.Equal(SampleConfBase.STATIC_CLASS_ID, AutogenBundle.id2parent(SampleLantern.STATIC_CLASS_ID));
        // A parent of 0 marks the top of the chain.
        Assert.Equal(0u, AutogenBundle.id2parent(SampleConfBase.STATIC_CLASS_ID));
        foreach (
            var (expected, found) in new[]
            {
                Ids<SampleConfBase>(byType, byId),
                Ids<SampleLantern>(byType, byId),
                Ids<SampleShop>(byType, byId),
                Ids<IConfBase>(byType, byId),
            }
        )
            Assert.Equal(expected, found);
        // Two empty results would also be equal, so one search is checked against known ids.
        Assert.Equal([5u, 7u], Ids<SampleLantern>(byType, byId).Found);
    }

    /// <summary>
    /// Runs the same unfiltered search on both instances and keeps the ids in the order found, so a
    /// different order fails too.
    /// </summary>
    private static (uint[] Expected, uint[] Found) Ids<T>(Configs<SampleConfBase> byType, Configs<SampleConfBase> byId)
        where T : class, IConfBase =>
        ([.. byType.FindAll<T>(null).Select(r => r.Id)], [.. byId.FindAll<T>(null).Select(r => r.Id)]);

    [Theory]
    [InlineData("dup", "Duplicate id/nstrid: 5(0), code: DuplicateId")]
    [InlineData("zero-size", "0 size for 5")]
    [InlineData("bad-format", "Unknown format: 4")]
    [InlineData("bad-bundle", "Unknown format: 9")]
    public void Faulty_indexes_fail_the_load_with_their_message(string fault, string message)
    {
        // The first three faults sit in an index entry; the last is a bundle whose opening byte,
        // its format, is 9.
        var bundle = fault switch
        {
            "dup" => Bundle((0, 5, 0, 1), (0, 5, 0, 1)),
            "zero-size" => Bundle((0, 5, 0, 0)),
            "bad-format" => Bundle((4, 5, 0, 1)),
            _ => [9, 0, 0, 0, 0],
        };
        var e = Assert.Throws<InvalidDataException>(() => Load(bundle));
        Assert.Equal(message, e.Message);
        // A bundle with no bytes at all fails with the same exception type but under a general
        // prefix.
        Assert.StartsWith("Format read error: ", Assert.Throws<InvalidDataException>(() => Load([])).Message);
    }

    /// <summary>
    /// Writes an index by hand, so entries may hold values that Configs must refuse. An entry is an
    /// array of six: format, id, string id hash, class id, a 0 and the record's size.
    /// </summary>
    private static byte[] Bundle(params (int format, uint id, uint hash, int size)[] entries)
    {
        var index = new MsgPackDataWriter(MsgPackFormat.Flattened);
        index.PushArray(entries.Length);
        foreach (var (format, id, hash, size) in entries)
        {
            index.PushArray(6);
            index.SetI32(format);
            index.SetU32(id);
            index.SetU32(hash);
            index.SetU32(SampleLantern.STATIC_CLASS_ID);
            index.SetU32(0);
            index.SetI32(size);
            index.PopArray();
        }
        index.PopArray();
        // The header is format byte 1, a four-byte 1 and the index's length in four bytes. The
        // index follows, then a body of one byte, 0xC0, which is nil in MessagePack.
        return [1, 1, 0, 0, 0, .. BitConverter.GetBytes(index.WrittenSpan.Length), .. index.WrittenSpan, 0xC0];
    }

    [Fact]
    public void A_bad_record_fails_its_lookup_strictly_or_logs_and_gives_nothing()
    {
        var bytes = Bundle((0, 5, 0, 1));
        // MessagePack never uses 0xC1, so the record cannot be read. The load still succeeds,
        // because bodies are decoded only at lookup.
        bytes[^1] = 0xC1;
        var configs = Load(bytes);
        Assert.Equal(
            "Config(5) read error",
            Assert.Throws<InvalidDataException>(() => configs.Find<SampleLantern>(5)).Message
        );
        // The same entry is looked up again, so this flag alone turns the exception into a null.
        configs.strict_loading_verification = false;
        Assert.Null(configs.Find<SampleLantern>(5));
    }

    [Fact]
    public void File_references_stay_inside_the_content_folder()
    {
        var root = Directory.CreateTempSubdirectory().FullName;
        // ContentPath joins a relative path to this root and refuses one that climbs out with ".."
        // or is absolute.
        var configs = new Configs<SampleConfBase>(AutogenBundle.createById, AutogenBundle.id2type)
        {
            ContentRoot = root,
        };
        Assert.Equal(Path.Combine(root, "a", "b.bytes"), configs.ContentPath("a/b.bytes"));
        Assert.Throws<InvalidDataException>(() => configs.ContentPath("../secret"));
        Assert.Throws<InvalidDataException>(() => configs.ContentPath("/etc/passwd"));
        // With no root set, even a harmless relative path is refused.
        Assert.Throws<InvalidDataException>(() =>
            new Configs<SampleConfBase>(AutogenBundle.createById, AutogenBundle.id2type).ContentPath("x")
        );
    }

    [Fact]
    public void Lz4_entries_and_chunks_from_an_independent_encoder_resolve()
    {
        var configs = Load(ChunkedBundle(maxChunk: 4096));
        Assert.Equal(21u, configs.Find<SampleLantern>("@lamp")!.burn_seconds);
        Assert.Equal(4u, configs.Find<SampleShop>(6)!.cooldown);
        // Both records lie in one chunk: the first lookup decodes it, a miss, and the second finds
        // it already decoded, a hit.
        Assert.Equal((1L, 1L), (configs.fmt3_chunk_miss, configs.fmt3_chunk_hit));
    }

    [Fact]
    public void A_chunk_that_decodes_past_the_declared_largest_size_is_refused()
    {
        // The header declares 8 bytes as the largest decoded chunk, fewer than the two records
        // take.
        var configs = Load(ChunkedBundle(maxChunk: 8));
        var error = Assert.ThrowsAny<Exception>(() => configs.Find<SampleLantern>("@lamp"));
        // The whole text is searched because the message may belong to an inner exception.
        Assert.Contains("decodes to more than 8 bytes", error.ToString());
    }

    /// <summary>
    /// Builds a format 3 bundle with one compressed chunk that holds a lamp and a shop; maxChunk
    /// goes into the header as given, true or not.
    /// </summary>
    private static byte[] ChunkedBundle(int maxChunk)
    {
        var lamp = ConfigBundleWriter.RecordBytes(Lantern(5, "@lamp", 21));
        var shop = ConfigBundleWriter.RecordBytes(
            new SampleShop
            {
                id = 6,
                strid = "@shop",
                cooldown = 4,
            }
        );
        // The records are compressed together, so the positions in the index count decoded bytes:
        // the lamp is at 0 and the shop at lamp.Length.
        var chunk = Compress([.. lamp, .. shop]);
        var index = new MsgPackDataWriter(MsgPackFormat.Flattened);
        index.PushArray(2);
        foreach (
            var (id, hash, classId, pos, size) in new[]
            {
                (5u, ConfigHash.CRC32("@lamp"), SampleLantern.STATIC_CLASS_ID, 0u, lamp.Length),
                (6u, ConfigHash.CRC32("@shop"), SampleShop.STATIC_CLASS_ID, (uint)lamp.Length, shop.Length),
            }
        )
        {
            // Entries here have seven fields, one more than in a format 1 index: the position
            // comes just before the size.
            index.PushArray(7);
            index.SetI32(0);
            index.SetU32(id);
            index.SetU32(hash);
            index.SetU32(classId);
            index.SetI32(0);
            index.SetU32(pos);
            index.SetI32(size);
            index.PopArray();
        }
        index.PopArray();
        var chunkBytes = new byte[8 + chunk.Length];
        // The length prefix counts the four bytes after it as well as the block, so a block of 100
        // bytes is stored with 104. Those four bytes stay zero, and the block starts at offset 8.
        BinaryPrimitives.WriteUInt32LittleEndian(chunkBytes, (uint)(4 + chunk.Length));
        chunk.CopyTo(chunkBytes, 8);
        // Unlike format 1, this header has the largest decoded chunk size between the index's
        // length and the index itself.
        byte[] bundle =
        [
            3,
            1,
            0,
            0,
            0,
            .. BitConverter.GetBytes(index.WrittenSpan.Length),
            .. BitConverter.GetBytes(maxChunk),
            .. index.WrittenSpan,
            .. chunkBytes,
        ];
        return bundle;
    }

    /// <summary>
    /// Gives a bare LZ4 block with no frame around it, cut to the length that Encode reports.
    /// </summary>
    private static byte[] Compress(byte[] data)
    {
        var block = new byte[LZ4Codec.MaximumOutputSize(data.Length)];
        return block[..LZ4Codec.Encode(data, block)];
    }
}
