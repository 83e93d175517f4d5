/*
 * Turns the index of a configuration bundle into the store's entry list and lookup tables without
 * decoding a record. Load reads the format byte and version, then calls the LoadFmt method that
 * fits. Each one reads its size fields, takes the index into memory as one block and hands it to
 * ReadEntries with the offset where the entry data begins. ReadEntry reads the items in their
 * fixed order and registers the entry through Add. The source must stand just past the version
 * when a LoadFmt method starts, because the sizes are read from the current position.
 */
namespace Orvane.Records;

public partial class Configs<T>
{
    private void LoadFmt1(Stream source)
    {
        // The entry data follows the index: 1 format byte, 4 version bytes and 4 length bytes make
        // 9, so an index of 100 bytes puts the data at 109.
        var length = ReadHeader(() => ReadU32(source));
        ReadEntries(IndexReader(source, length), (uint)(9 + length), pool: null);
    }

    private void LoadFmt2(Stream source)
    {
        var (a, b) = ReadHeader(() => (ReadU32(source), ReadU32(source)));
        // Name pool and entries are read as one block, so a single reader runs from the first into
        // the second. The sum is a long because two uints can exceed 32 bits.
        var reader = IndexReader(source, (long)a + b);
        var pool = ReadNamePool(reader);
        ReadEntries(reader, (uint)(13 + a + b), pool);
    }

    private void LoadFmt3(Stream source)
    {
        _fmt3_max_chunk_size = 0;
        var (length, maxChunk) = ReadHeader(() => (ReadU32(source), ReadU32(source)));
        // A chunk decodes to at most 255 times its size, so a larger buffer than that is a lie of the header.
        if (maxChunk > 255L * source.Length + 64)
            throw new InvalidDataException("Header read error: chunk size " + maxChunk + " exceeds the input");
        _fmt3_max_chunk_size = maxChunk;
        // A buffer left from an earlier bundle may have the wrong size, so it is dropped here and
        // allocated when the first chunk is decoded; -1 marks that no chunk is held.
        _fmt3_chunk = null;
        _fmt3_current_chunk = -1;
        ReadEntries(IndexReader(source, length), (uint)(13 + length), pool: null);
    }

    private static TH ReadHeader<TH>(Func<TH> read)
    {
        try
        {
            return read();
        }
        catch (Exception e)
        {
            throw new InvalidDataException("Header read error: " + e.Message, e);
        }
    }

    private static MsgPackDataReader IndexReader(Stream source, long length)
    {
        // Compared before the array is allocated, so a damaged length fails here and not as a huge
        // allocation.
        if (length > source.Length - source.Position)
            throw new InvalidDataException("Header read error: an index of " + length + " bytes exceeds the input");
        return new MsgPackDataReader(ReadExactly(source, (int)length), MsgPackFormat.Flattened);
    }

    private void ReadEntries(MsgPackDataReader reader, uint areaStart, List<string>? pool)
    {
        reader.Advance(default);
        reader.PushArray();
        var count = 0;
        reader.GetArraySize(ref count);
        _logger?.Info("Loading configs: " + count);
        for (var i = 0; i < count; i++)
        {
            reader.Advance(default);
            reader.PushStruct();
            ReadEntry(reader, areaStart, pool);
            reader.PopStruct();
        }
    }

    private void ReadEntry(MsgPackDataReader reader, uint areaStart, List<string>? pool)
    {
        // Items are told apart only by position: format, id, name path or hash, class id, chunk
        // offset (chunked format only), position, size. Reading one too many or too few shifts all
        // that follow.
        var entry = new ConfEntry { _class_id2type = _class_id2type, format = (ConfEntryFmt)ReadI32Item(reader) };
        CountFormat(entry.format);
        entry.id = ReadU32Item(reader);
        if (entry.id == 0)
            throw new InvalidDataException("0 id");
        string? strid = null;
        uint hash = 0;
        if (pool != null)
            strid = StridFromPath(reader, pool);
        else
            hash = ReadU32Item(reader);
        entry.class_id = ReadU32Item(reader);
        if (_bundle_format == ConfigsBundleFmt.REGULAR_LZ4_CHUNK)
        {
            // The chunk offset is absolute in the bundle, while stream_pos counts from the start
            // of the decoded chunk. In the other formats stream_pos itself is absolute.
            entry.chunk_offset = areaStart + (long)ReadI32Item(reader);
            entry.stream_pos = ReadU32Item(reader);
        }
        else
            entry.stream_pos = (uint)(areaStart + ReadU32Item(reader));
        entry.stream_size = ReadI32Item(reader);
        if (entry.stream_size == 0)
            throw new InvalidDataException("0 size for " + entry.id);
        // With a pool the hash stays 0 and only the string table is filled. Without one strid is
        // null, so entries with equal hashes share a list and FindEntry tells them apart later.
        var result = Add(entry, entry.id, strid, hash);
        if (result == ConfAddResult.Ok)
            return;
        throw new InvalidDataException(
            pool != null
                ? "Duplicate id/strid: " + entry.id + "(" + strid + "), code: " + CodeName(result)
                : "Duplicate id/nstrid: " + entry.id + "(" + hash + "), code: " + CodeName(result)
        );
    }

    private static string CodeName(ConfAddResult result) =>
        result switch
        {
            ConfAddResult.Ok => "Ok",
            ConfAddResult.DuplicateId => "DuplicateId",
            ConfAddResult.DuplicateAlias => "DuplicateAlias",
            _ => ((int)result).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

    private void CountFormat(ConfEntryFmt format)
    {
        switch (format)
        {
            case ConfEntryFmt.BIN:
            case ConfEntryFmt.FILE_REF:
                stats_bin++;
                break;
            case ConfEntryFmt.LZ4:
            case ConfEntryFmt.LZ4_REF:
                stats_lz4++;
                break;
            default:
                // Throwing here rejects an unknown format while loading, before a lookup can meet
                // it.
                throw new InvalidDataException("Unknown format: " + (int)format);
        }
    }

    private List<string> ReadNamePool(MsgPackDataReader reader)
    {
        reader.Advance(default);
        reader.PushArray();
        var count = 0;
        reader.GetArraySize(ref count);
        _logger?.Info("Loading config strids pool: " + count);
        var pool = new List<string>(count);
        for (var i = 0; i < count; i++)
        {
            var name = "";
            reader.Advance(default);
            reader.GetString(ref name);
            pool.Add(name);
        }
        // Leaves the pool's array so that the same reader can go on to the entries.
        reader.PopArray();
        return pool;
    }

    private static string StridFromPath(MsgPackDataReader reader, List<string> pool)
    {
        reader.Advance(default);
        reader.PushArray();
        var count = 0;
        reader.GetArraySize(ref count);
        var parts = new string[count];
        for (var i = 0; i < count; i++)
            parts[i] = pool[(int)ReadU32Item(reader)];
        reader.PopArray();
        return "@" + string.Join("/", parts);
    }

    private static uint ReadU32Item(IDataReader reader)
    {
        uint v = 0;
        reader.Advance(default);
        reader.GetU32(ref v);
        return v;
    }

    private static int ReadI32Item(IDataReader reader)
    {
        var v = 0;
        reader.Advance(default);
        reader.GetI32(ref v);
        return v;
    }
}
