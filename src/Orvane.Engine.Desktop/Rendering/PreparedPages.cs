using System.Buffers.Binary;
using System.IO.Hashing;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Orvane.Engine.Desktop;

/// <summary>
/// The launch's pages kept under the player's folder in the form they are uploaded in: each page's detail levels from
/// the one the last launch drew it at down to 1 x 1, as plain texels. The next launch maps the file and uploads from
/// it, where it would decode the page's picture or its shipped levels and halve it into fresh memory.
/// </summary>
/// <remarks>
/// A file is keyed by the page's name, the length and hash of the picture it was made from and the engine's build,
/// which halves the levels, and carries a checksum of each level's texels: a file made from another picture or by
/// another build is stale, one cut short or damaged is refused; either is named in the log, deleted, and the page is
/// decoded as without the file and kept again (a stale file is told as news, a damaged one as a warning). A file kept at a finer level than a launch asks for serves it from its
/// coarser levels, whose checksums alone are read; one kept coarser is made again at the finer level, so that a page
/// whose first frames draw it at one level or another settles at the finer. Only the pages the launch's record names
/// are kept, and a file no record names any more is deleted as the launch starts.
/// <code>
/// 0 "OPPC"  4 version (u32)  8 key (16 bytes)  24 width, height (u32, the page's own size)  32 first level (u32)
/// 36 levels (u32)  40 texel bytes (u64)  48 0 (16 bytes)
/// 64 a texel hash (u64, XxHash3) for each of 16 levels, the first level's first  192 the levels' texels
/// </code>
/// </remarks>
public sealed partial class PreparedPages(string folder)
{
    /// <summary>The folder under the player's folder that holds the files.</summary>
    public const string FolderName = "prepared_pages";

    private const string Extension = ".texels";
    private const string PartExtension = ".part";
    private const uint Magic = 0x4350504F; // "OPPC" read as a little-endian word
    private const uint Version = 1;
    private const int MostLevels = 16;
    private const int HashesAt = 64;
    private const int HeaderBytes = HashesAt + 8 * MostLevels;

    /// <summary>The files of the player's folder.</summary>
    public static PreparedPages In(string playerFolder) => new(Path.Combine(playerFolder, FolderName));

    public string Folder => folder;

    /// <summary>The file that keeps a page.</summary>
    public string FileOf(string page) => Path.Combine(folder, page.Replace('/', '~') + Extension);

    /// <summary>
    /// Deletes every file but those of <paramref name="pages"/>, the ones the launch's record names: a page the record
    /// no longer names would never be read again.
    /// </summary>
    public void KeepOnly(IEnumerable<string> pages)
    {
        try
        {
            if (!Directory.Exists(folder))
                return;
            var kept = new HashSet<string>(StringComparer.Ordinal);
            foreach (var page in pages)
            {
                kept.Add(FileOf(page));
                kept.Add(FileOf(page) + PartExtension);
            }
            foreach (var file in Directory.GetFiles(folder))
                if (!kept.Contains(file))
                    Tidy(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"the prepared texture pages in {folder} could not be tidied: {error.Message}");
        }
    }

    // One file held by another game (mapped where that blocks its deletion) leaves the others to be tidied.
    private static void Tidy(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            EngineLog.Info(
                $"the prepared texture page {Path.GetFileName(file)} is left until a later launch: {error.Message}"
            );
        }
    }

    /// <summary>
    /// The page's levels from <paramref name="level"/> down, mapped from its file, where one is there for this page,
    /// made from this picture by this build, from this level or a finer one, and whole from this level down; null
    /// otherwise. A file that is there and refused is named in the log and deleted; one kept coarser is left to be
    /// made again.
    /// </summary>
    public MappedChain? TryMap(string page, int level, PictureId picture)
    {
        var file = FileOf(page);
        if (!File.Exists(file))
            return null;
        MappedChain? mapped = null;
        try
        {
            mapped = MappedChain.Open(file);
            var why = Refusal(mapped, Key(page, picture), level);
            if (why is null)
                return mapped;
            mapped.Dispose();
            if (why.Length > 0)
                Refuse(page, file, why);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            mapped?.Dispose();
            Refuse(page, file, error.Message);
        }
        return null;
    }

    /// <summary>
    /// Keeps a page's levels from <paramref name="level"/> down, <paramref name="chain"/>, for the next launch: written
    /// aside, flushed to the disk and moved into place, so that a launch or a machine cut short leaves the old file or
    /// none.
    /// </summary>
    public void Keep(string page, int level, PictureId picture, int width, int height, ReadOnlySpan<byte> chain)
    {
        var file = FileOf(page);
        var part = file + PartExtension;
        var writing = false;
        try
        {
            Directory.CreateDirectory(folder);
            var (w, h) = TextureLevels.SizeAt(width, height, level);
            var levels = TextureLevels.ChainLength(w, h);
            if (chain.Length != TextureLevels.ChainBytes(w, h) || levels > MostLevels)
                throw new ArgumentException("the chain is not the page's levels from the one given", nameof(chain));
            Span<byte> header = stackalloc byte[HeaderBytes];
            header.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteUInt32LittleEndian(header[4..], Version);
            Key(page, picture).CopyTo(header[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(header[24..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[28..], height);
            BinaryPrimitives.WriteInt32LittleEndian(header[32..], level);
            BinaryPrimitives.WriteInt32LittleEndian(header[36..], levels);
            BinaryPrimitives.WriteInt64LittleEndian(header[40..], chain.Length);
            for (var i = 0; i < levels; i++)
                BinaryPrimitives.WriteUInt64LittleEndian(
                    header[(HashesAt + 8 * i)..],
                    XxHash3.HashToUInt64(LevelOf(chain, w, h, i))
                );
            using (var handle = File.OpenHandle(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                writing = true;
                RandomAccess.Write(handle, header, 0);
                RandomAccess.Write(handle, chain, HeaderBytes);
                // On the disk before the move, so that a machine that loses power after it finds the whole file.
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(part, file, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"texture page {page} could not be kept prepared for the next launch: {error.Message}");
            // A part this launch could not open is another game's, writing the same page into the same folder.
            if (writing)
                DeletePart(part);
        }
    }

    private static void DeletePart(string part)
    {
        try
        {
            File.Delete(part);
        }
        catch (Exception left) when (left is IOException or UnauthorizedAccessException) { }
    }

    // Why the file cannot serve the page at this level: null when it can, empty when it is only kept coarser.
    private static string? Refusal(MappedChain mapped, ReadOnlySpan<byte> key, int level)
    {
        var all = mapped.All;
        if (all.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(all) != Magic)
            return "it is not a prepared page";
        if (BinaryPrimitives.ReadUInt32LittleEndian(all[4..]) != Version)
            return "it is of another format";
        if (!all.Slice(8, 16).SequenceEqual(key))
            return Stale;
        var (width, height, first, levels) = (
            BinaryPrimitives.ReadInt32LittleEndian(all[24..]),
            BinaryPrimitives.ReadInt32LittleEndian(all[28..]),
            BinaryPrimitives.ReadInt32LittleEndian(all[32..]),
            BinaryPrimitives.ReadInt32LittleEndian(all[36..])
        );
        if (width < 1 || height < 1 || first < 0 || first > TextureLevels.MaxFirstLevel)
            return "its sizes do not agree";
        var (w, h) = TextureLevels.SizeAt(width, height, first);
        var bytes = BinaryPrimitives.ReadInt64LittleEndian(all[40..]);
        if (levels != TextureLevels.ChainLength(w, h) || levels > MostLevels || bytes != TextureLevels.ChainBytes(w, h))
            return "its sizes do not agree";
        if (all.Length != HeaderBytes + bytes)
            return "it is cut short or goes on after its texels";
        // A record may name a level coarser than a small page has: the file cannot serve it, and is made again.
        if (first > level || level - first >= levels)
            return "";
        var chain = all[HeaderBytes..];
        for (var i = level - first; i < levels; i++)
            if (
                XxHash3.HashToUInt64(LevelOf(chain, w, h, i))
                != BinaryPrimitives.ReadUInt64LittleEndian(all[(HashesAt + 8 * i)..])
            )
                return $"its level {first + i} does not match its checksum";
        mapped.Describe(width, height, level, HeaderBytes + (int)TextureLevels.ChainOffset(w, h, level - first));
        return null;
    }

    // The i-th level of a chain whose first level is w x h.
    private static ReadOnlySpan<byte> LevelOf(ReadOnlySpan<byte> chain, int w, int h, int i)
    {
        var (lw, lh) = TextureLevels.SizeAt(w, h, i);
        return chain.Slice((int)TextureLevels.ChainOffset(w, h, i), lw * lh * 4);
    }

    // A file left by the build or the content before an update is expected once after it, and is no fault.
    private const string Stale = "it was made from another picture or by another build";

    private static void Refuse(string page, string file, string why)
    {
        var message = $"texture page {page}: its prepared file is refused ({why}); it is decoded and kept again";
        if (ReferenceEquals(why, Stale))
            EngineLog.Info(message);
        else
            EngineLog.Warning(message);
        try
        {
            File.Delete(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
    }

    private static byte[] Key(string page, PictureId picture)
    {
        var hash = new XxHash128();
        Span<byte> number = stackalloc byte[8];
        hash.Append(typeof(TextureLevels).Module.ModuleVersionId.ToByteArray());
        hash.Append(typeof(PreparedPages).Module.ModuleVersionId.ToByteArray());
        hash.Append(Encoding.UTF8.GetBytes(page));
        BinaryPrimitives.WriteInt64LittleEndian(number, picture.Length);
        hash.Append(number);
        BinaryPrimitives.WriteUInt64LittleEndian(number, picture.Hash);
        hash.Append(number);
        return hash.GetCurrentHash();
    }

    /// <summary>A picture file as its length and the hash of its bytes.</summary>
    public readonly record struct PictureId(long Length, ulong Hash)
    {
        /// <summary>The picture's length and hash, as its shipped levels file checked them, or else read now.</summary>
        public static PictureId Of(string picture, PageLevels? levels) =>
            levels is not null ? new(levels.PictureLength, levels.PictureHash) : Read(picture);

        private static unsafe PictureId Read(string picture)
        {
            using SafeFileHandle handle = File.OpenHandle(picture);
            var length = RandomAccess.GetLength(handle);
            var bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
            try
            {
                var span = new Span<byte>(bytes, (int)length);
                if (RandomAccess.Read(handle, span, 0) != length)
                    throw new IOException($"the picture {Path.GetFileName(picture)} could not be read whole");
                return new(length, XxHash3.HashToUInt64(span));
            }
            finally
            {
                NativeMemory.Free(bytes);
            }
        }
    }

    /// <summary>A kept page's file mapped for reading; its texels stay readable until it is disposed.</summary>
    public sealed unsafe partial class MappedChain : IDisposable
    {
        private const int DontNeed = 4;
        private static bool _cannotLetGo = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

        private readonly MemoryMappedFile _file;
        private readonly MemoryMappedViewAccessor _view;
        private readonly byte* _mapping;
        private readonly byte* _start;
        private readonly long _length;
        private int _disposed;

        private MappedChain(MemoryMappedFile file, MemoryMappedViewAccessor view, long length)
        {
            _file = file;
            _view = view;
            _length = length;
            byte* mapping = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref mapping);
            _mapping = mapping;
            _start = mapping + view.PointerOffset;
        }

        // The length is the open file's own, so that a file another game moves in meanwhile is not mapped at the
        // length of the one before it; shared for deletion, so that the mapping never stops a newer file replacing it.
        public static MappedChain Open(string path)
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1);
            MemoryMappedFile? file = null;
            try
            {
                var length = stream.Length;
                if (length is 0 or > int.MaxValue)
                    throw new IOException(length == 0 ? "it is empty" : "it is larger than a page can be");
                file = MemoryMappedFile.CreateFromFile(
                    stream,
                    mapName: null,
                    0,
                    MemoryMappedFileAccess.Read,
                    HandleInheritability.None,
                    leaveOpen: false
                );
                return new MappedChain(file, file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), length);
            }
            catch
            {
                if (file is not null)
                    file.Dispose();
                else
                    stream.Dispose();
                throw;
            }
        }

        /// <summary>The whole file.</summary>
        public ReadOnlySpan<byte> All => new(_start, (int)_length);

        /// <summary>The page's own size, the level asked for, and where its texels start in the file.</summary>
        public (int Width, int Height, int Level, int Offset) Layout { get; private set; }

        /// <summary>The texels of the level asked for, with the coarser ones after them.</summary>
        public byte* Texels => _start + Layout.Offset;

        internal void Describe(int width, int height, int level, int offset) => Layout = (width, height, level, offset);

        /// <summary>
        /// Gives back the memory the file's texels take in the process once they are uploaded: they stay readable, read
        /// again from the file where they are wanted once more (a page drawn at another level than it was uploaded at).
        /// </summary>
        public void LetPagesGo()
        {
            if (_cannotLetGo || Volatile.Read(ref _disposed) != 0)
                return;
            try
            {
                madvise((nint)_mapping, (nuint)(_start - _mapping + _length), DontNeed);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _cannotLetGo = true;
            }
        }

        [LibraryImport("libc", EntryPoint = "madvise")]
        private static partial int madvise(nint address, nuint length, int advice);

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) != 0)
                return;
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _file.Dispose();
        }
    }
}
