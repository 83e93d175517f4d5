/*
 * Finds entries by numeric id, string id or class and decodes their records on demand. A lookup
 * gets an entry from the tables that loading filled, then ResolveEntry returns the kept record or,
 * under the _decoding lock, fetches the bytes through ResolveToBin and builds the record with
 * ReadConf. The bytes come from the bundle stream, from a decoded chunk or from a file in the
 * content folder, and may be LZ4-compressed. Stream position, chunk buffer and LZ4 decoder are
 * shared state, so the methods that use them must run under that lock.
 */
using System.Text;

namespace Orvane.Records;

public partial class Configs<T>
{
    private uint _fmt3_max_chunk_size;
    private byte[]? _fmt3_chunk;
    /// <summary>
    /// Bytes of the buffer that the current chunk fills; what lies behind them may be left from a
    /// larger chunk.
    /// </summary>
    private int _fmt3_chunk_length;
    /// <summary>
    /// Bundle offset of the chunk now in the buffer, or -1 when its content must not be used.
    /// </summary>
    private long _fmt3_current_chunk = -1;
    private readonly Lz4DecoderStream _lz_decoder = new();

    /// <summary>
    /// Answers from the index alone, so it is also true for an entry whose record would fail to
    /// decode.
    /// </summary>
    public bool EntryExists(uint id) => _ids.ContainsKey(id);

    public T1? Find<T1>(uint id)
        where T1 : class => FindByID<T1>(id);

    public T1? Find<T1>(string strid)
        where T1 : class => FindByStrID<T1>(strid);

    /// <summary>
    /// The type is tested after decoding, so asking for the wrong type still decodes and keeps the
    /// record before giving null. A decoding error reaches the caller while
    /// strict_loading_verification is on.
    /// </summary>
    public T1? FindByID<T1>(uint id)
        where T1 : class => FindEntry(id) is { } entry ? ResolveEntry(entry) as T1 : null;

    public T1? FindByStrID<T1>(string strid)
        where T1 : class => FindEntry(strid) is { } entry ? ResolveEntry(entry) as T1 : null;

    public ConfEntry? FindEntry(uint id) => _ids.TryGetValue(id, out var index) ? _data[index] : null;

    public ConfEntry? FindEntry(string strid)
    {
        if (string.IsNullOrEmpty(strid))
            return null;
        switch (_bundle_format)
        {
            case ConfigsBundleFmt.REGULAR:
            case ConfigsBundleFmt.REGULAR_LZ4_CHUNK:
                // These formats store only the hash of the string id, so candidates may have to be
                // decoded to compare their Strid; STRIDLOOKUP has the names and decodes nothing
                // here.
                return TryFindNstridEntryIdx(strid, out var idx) ? _data[idx] : null;
            case ConfigsBundleFmt.STRIDLOOKUP:
                return _strids.TryGetValue(strid, out var index) ? _data[index] : null;
            default:
                return null;
        }
    }

    public bool TryFindNstridEntryIdx(string strid, out int idx) =>
        TryFindNstridEntryIdx(strid, ConfigHash.CRC32(strid), out idx);

    public bool TryFindNstridEntryIdx(string strid, uint nstrid, out int idx)
    {
        idx = -1;
        if (string.IsNullOrEmpty(strid) || !_nstrids.TryGetValue(nstrid, out var candidates))
            return false;
        // Different ids can share a hash: the hash keeps 7 bits per unit, so U+00E9 (233) counts
        // as 105, the same as "i". Only the ordinal comparison with the decoded record decides,
        // and a candidate that yields no record is passed over.
        foreach (var candidate in candidates)
        {
            if (
                ResolveEntry(_data[candidate]) is { } record
                && string.Equals(record.Strid, strid, StringComparison.Ordinal)
            )
            {
                idx = candidate;
                return true;
            }
        }
        return false;
    }

    public IEnumerable<T1> FindAll<T1>(ConfEntryFilter? filter)
        where T1 : class
    {
        // Nothing runs until the caller enumerates. Each step tests class and filter on the
        // entry's ids first, so entries that fail them are not decoded.
        var passes = ClassTest(typeof(T1));
        for (var i = 0; i < _data.Count; i++)
        {
            var entry = _data[i];
            if (!passes(entry) || (filter != null && !filter(entry.id, entry.class_id)))
                continue;
            if (ResolveEntry(entry) is T1 record)
                yield return record;
        }
    }

    // By class ids where the registry knows every base on the way, so that a search loads no record type it passes
    // over; by the types themselves otherwise.
    private Func<ConfEntry, bool> ClassTest(Type type)
    {
        // An unknown base makes ClassIdTest return null, and only then is the entry's type
        // consulted.
        if (TryClassIdForType(type, out var classId))
            return entry => ClassIdTest(classId, entry.class_id) ?? IsOfType(type, entry);
        return entry => IsOfType(type, entry);
    }

    private static bool IsOfType(Type type, ConfEntry entry) => entry.class_type is { } t && type.IsAssignableFrom(t);

    public bool TryClassIdForType(Type type, out uint id)
    {
        id = 0;
        // Interfaces have no place in the chain of parent ids, so they are matched by type.
        if (_class_id2parent_id == null || type.IsInterface)
            return false;
        // GetField does not return a static field inherited from a base, so a class without its
        // own constant is not mistaken for its base; it gets false and is matched by type.
        if (type.GetField("STATIC_CLASS_ID")?.GetRawConstantValue() is not uint value)
            return false;
        id = value;
        return id != 0;
    }

    /// <summary>
    /// An unknown base counts as not assignable here, unlike in ClassTest. Unless the two ids are
    /// equal, the parent lookup must have been given to the constructor.
    /// </summary>
    public bool IsAssignableByClassId(uint desiredClassId, uint checkedClassId) =>
        ClassIdTest(desiredClassId, checkedClassId) ?? false;

    /// <summary>What the parent lookup answers for a base its registry does not know.</summary>
    public const uint UnknownParent = uint.MaxValue;

    // Null when the walk up the bases reaches one the registry does not know.
    private bool? ClassIdTest(uint desiredClassId, uint checkedClassId)
    {
        // With parents 30 to 20 to 10 to 0, desired 10 and checked 30 walks 30, 20, 10 and gives
        // true; desired 40 stops at 10, whose parent is 0, and gives false. A class that is its
        // own parent also ends the walk.
        var current = checkedClassId;
        while (current != desiredClassId)
        {
            var parent = _class_id2parent_id!(current);
            if (parent == UnknownParent)
                return null;
            if (parent == current || parent == 0)
                break;
            current = parent;
        }
        return current == desiredClassId;
    }

    /// <summary>The entry's record, decoded on first use and kept; two threads asking at once get the same record.</summary>
    public T? ResolveEntry(ConfEntry ce)
    {
        // Pairs with the volatile write in FillConfigEntry: a thread that sees the reference also
        // sees the filled record, so no lock is needed here.
        if (Volatile.Read(ref ce._conf) is T done)
            return done;
        lock (_decoding)
        {
            // Another thread may have decoded the entry while this one waited for the lock;
            // without this second look there could be two records for one entry.
            if (ce._conf is T decoded)
                return decoded;
            var bytes = ResolveToBin(ce);
            var reader = new MsgPackDataReader(bytes, MsgPackFormat.Flattened);
            FillConfigEntry(ce, reader);
            ce.status = ConfEntryStatus.RESOLVED;
            _resolved_num++;
            return ce._conf as T;
        }
    }

    // The record is whole before another thread can see it.
    private void FillConfigEntry(ConfEntry ce, IDataReader reader)
    {
        var record = _factory(ce.class_id);
        Volatile.Write(ref ce._conf, (T?)ReadConf(_factory, record, reader, strict_loading_verification, ce.id));
    }

    private IMetaStruct? ReadConf(MetaFactory factory, IMetaStruct? record, IDataReader reader, bool strict, uint id)
    {
        try
        {
            // Thrown inside the try so that a missing record class follows the same strict or
            // logged path as a damaged record. Errors from fetching the bytes arise earlier, in
            // ResolveToBin, and throw in either mode.
            if (record == null)
                throw new MetaException(MetaError.TYPE_MISMATCH, "No record class for the entry");
            return MetaIO.ReadInto(record, factory, reader, MetaSyncOpts.FLATTEN);
        }
        catch (Exception e) when (e is not InvalidCastException)
        {
            if (strict)
                throw new InvalidDataException("Config(" + id + ") read error", e);
            _logger?.Error(e.Message);
            return null;
        }
    }

    /// <summary>The entry's record bytes, taken from the bundle, a decoded chunk or a referenced file.</summary>
    private ReadOnlyMemory<byte> ResolveToBin(ConfEntry ce)
    {
        var source = _source ?? throw new InvalidOperationException("No bundle is loaded");
        if (_bundle_format == ConfigsBundleFmt.REGULAR_LZ4_CHUNK)
            return EntryFromChunk(ce, source);
        return ce.format switch
        {
            ConfEntryFmt.BIN => ReadSlice(source, ce.stream_pos, ce.stream_size),
            ConfEntryFmt.LZ4 => DecodeLz4Entry(ReadSlice(source, ce.stream_pos, ce.stream_size)),
            ConfEntryFmt.FILE_REF => ReadReferencedFile(ReadSlice(source, ce.stream_pos, ce.stream_size)),
            _ => throw new InvalidDataException("Unknown entry format: " + ce.format),
        };
    }

    private ReadOnlyMemory<byte> EntryFromChunk(ConfEntry ce, Stream source)
    {
        // Only one chunk is kept, so entries read in chunk order decode each chunk once, while
        // switching between two chunks decodes one at every switch.
        if (ce.chunk_offset == _fmt3_current_chunk)
            fmt3_chunk_hit++;
        else
        {
            Fmt3ReloadChunk(ce.chunk_offset, source);
            fmt3_chunk_miss++;
        }
        // Limited to the decoded length, so that ReadSlice rejects an entry reaching into leftover
        // bytes. ReadSlice also copies, so the entry's bytes outlive the next reload of the
        // buffer.
        var chunk = new MemoryStream(_fmt3_chunk!, 0, _fmt3_chunk_length, writable: false);
        var bytes = ReadSlice(chunk, ce.stream_pos, ce.stream_size);
        return ce.format switch
        {
            ConfEntryFmt.BIN => bytes,
            ConfEntryFmt.LZ4 => DecodeLz4Entry(bytes),
            ConfEntryFmt.FILE_REF => ReadReferencedFile(bytes),
            _ => throw new InvalidDataException("Unknown entry format: " + ce.format),
        };
    }

    /// <summary>Decodes the chunk at the offset into the chunk buffer, which it may not outgrow.</summary>
    private void Fmt3ReloadChunk(long chunk_offset, Stream source)
    {
        // Reset first and set again only at the end: if decoding throws halfway, the next lookup
        // reloads the chunk and does not read a partly overwritten buffer.
        _fmt3_current_chunk = -1;
        var length = BitConverter.ToUInt32(ReadSlice(source, chunk_offset, 4).Span);
        // The length counts the 4 skipped bytes before the LZ4 data. At offset 1000 with length
        // 504 the block starts at 1004 and 500 compressed bytes start at 1008.
        var block = ReadSlice(source, chunk_offset + 4, length);
        if (length < 4)
            throw new InvalidDataException("Chunk at " + chunk_offset + " is too short");
        _fmt3_chunk ??= new byte[_fmt3_max_chunk_size];
        _lz_decoder.Reset(Visible(block[4..].ToArray()), long.MaxValue);
        var decoded = ReadBounded(_lz_decoder, _fmt3_chunk);
        _fmt3_chunk_length = decoded;
        _fmt3_current_chunk = chunk_offset;
    }

    private ReadOnlyMemory<byte> DecodeLz4Entry(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length < 4)
            throw new InvalidDataException("An LZ4 entry shorter than its length");
        var declared = BitConverter.ToUInt32(bytes.Span);
        var block = bytes[4..];
        // The declared length only sizes the buffer, and LZ4 expands at most 255 times.
        var capacity = (int)Math.Min(declared, 255L * block.Length + 64);
        // A block of 100 bytes that declares 1,000,000 gets a capacity of 255 * 100 + 64 = 25,564.
        var output = new MemoryStream(capacity);
        _lz_decoder.Reset(Visible(block.ToArray()), long.MaxValue);
        CopyToExt(_lz_decoder, output);
        return output.GetBuffer().AsMemory(0, (int)output.Length);
    }

    /// <summary>Copies the rest of <paramref name="src"/> to <paramref name="dest"/> through a pooled buffer; the bytes copied.</summary>
    public static int CopyToExt(Stream src, Stream dest)
    {
        // A seekable source with 20 bytes left rents a buffer of at least 20, not 8192. The pool
        // may give a longer one, which the loop uses in full.
        var size = src.CanSeek ? (int)Math.Clamp(src.Length - src.Position, 1, 8192) : 8192;
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var total = 0;
            int read;
            while ((read = src.Read(buffer, 0, buffer.Length)) > 0)
            {
                dest.Write(buffer, 0, read);
                total += read;
            }
            return total;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Copies into a memory stream; a seekable source is read straight into the stream's buffer, which is sized for
    /// it at once, and the stream's position stays where the copy started.
    /// </summary>
    public static void CopyToExt(Stream src, MemoryStream dest)
    {
        if (!src.CanSeek)
        {
            // The cast selects the Stream overload; without it this method would call itself
            // without end. On this path the destination's position ends after the copied bytes.
            CopyToExt(src, (Stream)dest);
            return;
        }
        var start = dest.Position;
        var end = start + (src.Length - src.Position);
        // With the destination at 10 and 50 bytes to copy, end is 60 and the reads fill 10 to 59;
        // content past 60 is cut off. GetBuffer must come after this call, since growing can
        // replace the array.
        dest.SetLength(end);
        var buffer = dest.GetBuffer();
        var at = (int)start;
        int read;
        while (at < end && (read = src.Read(buffer, at, (int)(end - at))) > 0)
            at += read;
        dest.Position = start;
    }

    private ReadOnlyMemory<byte> ReadReferencedFile(ReadOnlyMemory<byte> pathBytes)
    {
        // The entry's bytes are the file's path in UTF-8; the file's content is then the record,
        // taken as it is.
        var path = Encoding.UTF8.GetString(pathBytes.Span);
        return File.ReadAllBytes(ContentPath(path));
    }

    /// <summary>The full path of a referenced file, which must lie inside the content folder.</summary>
    public string ContentPath(string path)
    {
        if (ContentRoot == null)
            throw new InvalidDataException("A file reference needs a content folder: " + path);
        var root = Path.GetFullPath(ContentRoot);
        // GetFullPath resolves ".." parts, and Combine drops the root when the path is itself
        // rooted, so both cases show up in the prefix test below.
        var full = Path.GetFullPath(Path.Combine(root, path));
        // The closing separator keeps sibling folders out: for root /data/content, "../content2/a"
        // becomes /data/content2/a, which starts with the root's name but not with
        // "/data/content/".
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new InvalidDataException("A file reference outside the content folder: " + path);
        return full;
    }

    private static ReadOnlyMemory<byte> ReadSlice(Stream source, long position, long size)
    {
        // Checked before allocating, so a damaged size cannot ask for more than the source holds.
        // The call moves the source's position, which is why reads of the bundle need the lock.
        if (position < 0 || size < 0 || position + size > source.Length)
            throw new InvalidDataException(
                "An entry of " + size + " bytes at " + position + " lies outside the bundle"
            );
        var bytes = new byte[size];
        source.Position = position;
        source.ReadExactly(bytes);
        return bytes;
    }

    // Decoded straight into the chunk buffer, in as few reads as the decoder needs.
    private static int ReadBounded(Stream from, byte[] into)
    {
        var total = 0;
        int read;
        while (total < into.Length && (read = from.Read(into, total, into.Length - total)) > 0)
            total += read;
        // A full buffer does not tell whether the data ended, so one more byte is tried: with a
        // buffer of 65,536, exactly that many bytes pass and 65,537 throw.
        if (total == into.Length && from.ReadByte() >= 0)
            throw new InvalidDataException("A chunk decodes to more than " + into.Length + " bytes");
        return total;
    }

    // A visible buffer lets the decoder read the compressed bytes in place.
    private static MemoryStream Visible(byte[] bytes) =>
        new(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);
}
