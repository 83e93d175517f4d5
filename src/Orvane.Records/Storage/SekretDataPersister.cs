using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Orvane.Core;

namespace Orvane.Records;

/// <summary>
/// Writes a record encrypted to a file and reads it back. A write goes to a temporary file that is flushed to disk;
/// then the backup becomes a second name of the old file, and the temporary file is renamed over the file. The file's
/// name holds the old or the new content at every moment, so an interruption loses at most the write under way.
/// Every record carries its <see cref="SaveCheck"/>, and a read refuses a record that does not match it. The game
/// saves every minute, so the buffers of a write are kept for the next one: a save in steady play allocates next to
/// nothing. A write of the bytes last written to a file still there, with the same cipher, is left out.
/// </summary>
public static class SekretDataPersister
{
    public const string BackupSuffix = ".bak";

    // A monitor, as a wait on it makes nothing on the waiting thread: the frame loop's minute save waits here while a
    // write on a worker holds it, and the first wait on a Lock makes its wait event on the thread that waits.
    private static readonly object _saveLock = new();

    [ThreadStatic]
    private static Random? _random;

    // One writer for each thread that serialises, reset before each use.
    [ThreadStatic]
    private static MsgPackDataWriter? _writer;

    // The encrypted bytes of the write under way; used under the save lock only.
    private static byte[] _cipher = [];

    /// <summary>Called with the name of each step of a write; tests throw from it to interrupt the write there.</summary>
    internal static Action<string>? StepHook { get; set; }

    /// <summary>Called by a write just before it waits for the save lock; tests hold a write back there.</summary>
    internal static Action? QueuedHook { get; set; }

    // Numbers the records serialised for writing, in the order they were taken; see WrittenCopy.Landed.
    private static long _serialised;

    public static string BackupPath(string filePath) => filePath + BackupSuffix;

    // A file saved every minute is logged at its first write in the process; failures are logged every time.
    private static bool FirstWrite(string filePath)
    {
        lock (_saveLock)
            return WrittenTo(filePath).FirstLogged();
    }

    /// <summary>
    /// Makes the buffers and names of writes to a file ahead of the first, sized for records of about this many
    /// bytes with room to grow, so that the first saves after a load allocate no more than any later one.
    /// </summary>
    public static void Reserve(string filePath, int bytes)
    {
        var capacity = WithRoom(bytes);
        lock (_saveLock)
        {
            var copy = WrittenTo(filePath);
            copy.Reserve(capacity);
            if (_cipher.Length < capacity)
                _cipher = new byte[capacity];
            if (copy.FirstLogged())
                Log.Info("Saving to file: " + filePath + ", with room for " + capacity + " bytes");
        }
        (_writer ??= new MsgPackDataWriter(MsgPackFormat.AssocKeys, 4096)).EnsureCapacity(capacity);
    }

    /// <summary>
    /// Serialises the record on this thread's writer and drops the bytes: the first write of a kind of row in a run
    /// makes a little garbage once, and the writer grows to the record's size, so a save that comes later writes with
    /// neither.
    /// </summary>
    public static void Rehearse(IMetaStruct data) => Serialize(data);

    // A buffer grows to half as much again as it needs, or twice its size: a record a few bytes longer than the
    // last does not make it again.
    internal static int WithRoom(int bytes) => bytes + bytes / 2 + 256;

    public static PersistError SaveToFile(IMetaStruct data, string filePath, ICryptoTransform encryptor)
    {
        var (result, wrote) = DoSaveToFile(data, filePath, encryptor);
        if (!result.IsOk() || (wrote && FirstWrite(filePath)))
            Log.Info("Saved to file: " + filePath + ", " + result);
        return result;
    }

    /// <summary>Serialises on the calling thread, so the worker gets a snapshot that later changes cannot reach.</summary>
    public static async Task<PersistError> SaveToFileAsync(
        IMetaStruct data,
        string filePath,
        ICryptoTransform encryptor,
        Func<bool>? stillWanted = null
    )
    {
        var (bytes, length, failure) = SerializeSnapshot(data);
        if (failure is { } failed)
            return failed;
        var taken = Interlocked.Increment(ref _serialised);
        try
        {
            // The write is awaited as work from outside the loop is, so that a host that waits for such work has
            // the save go on in the same frame at every run, however long the disk takes.
            var (result, wrote) = await Orvane.Engine.LoopAnswer.Of(
                Task.Run(() => WriteBytes(bytes!, length, taken, filePath, encryptor, stillWanted))
            );
            if (!result.IsOk() || (wrote && FirstWrite(filePath)))
                Log.Info("Saved to file async: " + filePath + ", " + result);
            return result;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes!);
        }
    }

    public static PersistError LoadFromFile(
        IMetaStruct data,
        string filePath,
        ICryptoTransform decryptor,
        MetaFactory? metaFactory
    )
    {
        if (!File.Exists(filePath))
            return new PersistError(PersistCode.NO_FILE, null, 0);
        try
        {
            using var file = File.OpenRead(filePath);
            using var plain = new MemoryStream();
            AES.Decrypt(file, plain, decryptor);
            return ReadRecord(data, plain, metaFactory);
        }
        catch (Exception e) when (e is IOException or CryptographicException or UnauthorizedAccessException)
        {
            // A file cut short stops the decryptor mid-chain; unless it starts again from the vector, the next file
            // it reads (the backup, tried right after) comes out garbled.
            ResetDecryptor(decryptor);
            Log.Warn("IO read error: " + e.Message);
            return new PersistError(PersistCode.IO_ERR, e.Message, 0);
        }
    }

    private static void ResetDecryptor(ICryptoTransform decryptor)
    {
        try
        {
            decryptor.TransformFinalBlock([], 0, 0);
        }
        catch (CryptographicException) { }
    }

    private static PersistError ReadRecord(IMetaStruct data, MemoryStream plain, MetaFactory? metaFactory)
    {
        try
        {
            var reader = new MsgPackDataReader(
                plain.GetBuffer().AsMemory(0, (int)plain.Length),
                MsgPackFormat.AssocKeys
            );
            if (MetaIO.ReadInto(data, metaFactory, reader, MetaSyncOpts.NONE) == null)
                throw new MetaException(MetaError.TYPE_MISMATCH, "Nil");
            var plainBytes = plain.GetBuffer().AsSpan(0, (int)plain.Length);
            var end = reader.Position;
            if (SaveCheck.Verify(plainBytes[..end], plainBytes[end..]) is { } damage)
            {
                Log.Warn("IO read error: " + damage);
                return new PersistError(PersistCode.DATA_ERR, "Damaged save: " + damage, 0);
            }
            return new PersistError(PersistCode.OK, null, end);
        }
        catch (Exception e)
        {
            Log.Warn("IO read error: " + e);
            return new PersistError(PersistCode.DATA_ERR, "MsgPackDataReader read error: " + e, 0);
        }
    }

    // Written straight from the thread's writer, which no other save can touch before this one ends.
    private static (PersistError Result, bool Wrote) DoSaveToFile(
        IMetaStruct data,
        string filePath,
        ICryptoTransform encryptor
    )
    {
        var (writer, failure) = Serialize(data);
        if (failure is { } failed)
            return (failed, false);
        if (!MemoryMarshal.TryGetArray(writer!.WrittenMemory, out var written))
            throw new InvalidOperationException("the record writer keeps its bytes outside an array");
        var taken = Interlocked.Increment(ref _serialised);
        return WriteBytes(written.Array!, written.Count, taken, filePath, encryptor, null);
    }

    private static (MsgPackDataWriter? Writer, PersistError? Failure) Serialize(IMetaStruct data)
    {
        try
        {
            var writer = _writer ??= new MsgPackDataWriter(MsgPackFormat.AssocKeys, 4096);
            writer.format = MsgPackFormat.AssocKeys;
            writer.Reset();
            MetaIO.Write(data, writer, MetaSyncOpts.NONE);
            var length = writer.WrittenSpan.Length;
            if (length == 0)
                return (null, new PersistError(PersistCode.DATA_ERR, "Data error: empty data", 0));
            var check = writer.Append(SaveCheck.Length);
            SaveCheck.Write(writer.WrittenSpan[..length], check);
            return (writer, null);
        }
        catch (Exception e)
        {
            // A writer left mid-record is dropped rather than reused.
            _writer = null;
            return (null, new PersistError(PersistCode.DATA_ERR, "Data write error: " + e, 0));
        }
    }

    // A copy for a write on another thread, in a pooled array that the caller returns.
    private static (byte[]? Bytes, int Length, PersistError? Failure) SerializeSnapshot(IMetaStruct data)
    {
        var (writer, failure) = Serialize(data);
        if (failure is not null)
            return (null, 0, failure);
        var written = writer!.WrittenSpan;
        var bytes = ArrayPool<byte>.Shared.Rent(written.Length);
        written.CopyTo(bytes);
        return (bytes, written.Length, null);
    }

    private static (PersistError Result, bool Wrote) WriteBytes(
        byte[] bytes,
        int length,
        long taken,
        string filePath,
        ICryptoTransform encryptor,
        Func<bool>? stillWanted
    )
    {
        QueuedHook?.Invoke();
        lock (_saveLock)
        {
            var copy = WrittenTo(filePath);
            if (stillWanted != null && !stillWanted())
                return (new PersistError(PersistCode.NOT_READY, "Overtaken by a newer state", 0), false);
            // A record serialised before the one the file already holds is not written over it: an asynchronous save
            // serialises on its caller's thread and may reach the lock after a save started later.
            if (taken < copy.Landed)
                return (new PersistError(PersistCode.OK, null, length - SaveCheck.Length), false);
            var plain = bytes.AsSpan(0, length);
            // The file's time tells a file moved away, replaced or written to by anyone else since.
            if (copy.Holds(encryptor, plain, File.GetLastWriteTimeUtc(filePath)))
            {
                copy.Landed = taken;
                return (new PersistError(PersistCode.OK, null, length - SaveCheck.Length), false);
            }
            // Until this write is through, what the file holds is not known for certain.
            copy.Forget();
            var temporary = copy.Temporary;
            try
            {
                WriteTemporary(copy, bytes, length, encryptor);
                Swap(copy);
                copy.Keep(encryptor, plain, File.GetLastWriteTimeUtc(filePath));
                copy.Landed = taken;
                return (new PersistError(PersistCode.OK, null, length - SaveCheck.Length), true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                TryDelete(temporary);
                var code = e.IsStorageFullException() ? PersistCode.IO_ERR_DISK_FULL : PersistCode.IO_ERR;
                return (new PersistError(code, "IO write error: " + e.Message, 0), true);
            }
        }
    }

    // What was last written to each file in this process, under the save lock.
    private static readonly Dictionary<string, WrittenCopy> _written = [];

    // The names a file's writes go through are made once: its folder, its backup and its temporary file, whose
    // random suffix keeps it apart from the files of other processes.
    private static WrittenCopy WrittenTo(string filePath)
    {
        if (!_written.TryGetValue(filePath, out var copy))
        {
            _written[filePath] = copy = new WrittenCopy(
                filePath,
                Path.GetDirectoryName(Path.GetFullPath(filePath))!,
                BackupPath(filePath),
                filePath
                    + TemporaryMark
                    + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
                    + ProcessMark
                    + RandomFilenameSuffix().ToString(CultureInfo.InvariantCulture)
            );
            RemoveLeftTemporaries(copy.Folder, Path.GetFileName(filePath));
        }
        return copy;
    }

    private const string TemporaryMark = ".~";

    // Between the number of the writing process and the random part of a temporary name.
    private const string ProcessMark = "_";

    /// <summary>How old a temporary file of another process must be to count as left behind by one that was killed.</summary>
    public static readonly TimeSpan LeftTemporaryAge = TimeSpan.FromMinutes(10);

    // A process killed in the middle of a write leaves its temporary file beside the save, under a name no later
    // process writes again. The name tells the process that wrote it: one of a process no longer running is litter at
    // once. A live write replaces its temporary file within moments, so one untouched for minutes is litter too, as
    // is one whose name tells no process; without this, every kill would leave one more copy of the save.
    private static void RemoveLeftTemporaries(string folder, string fileName)
    {
        if (!Directory.Exists(folder))
            return;
        var before = DateTime.UtcNow - LeftTemporaryAge;
        var prefix = fileName + TemporaryMark;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, prefix + "*"))
                if (WriterEnded(Path.GetFileName(path)[prefix.Length..]) || File.GetLastWriteTimeUtc(path) < before)
                    TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool WriterEnded(string suffix)
    {
        var mark = suffix.IndexOf(ProcessMark, StringComparison.Ordinal);
        if (
            mark <= 0
            || !int.TryParse(suffix.AsSpan(0, mark), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
        )
            return false;
        // This process makes its own temporary name only after this sweep: one already there under its number is
        // from an earlier process that had the same number.
        if (id == Environment.ProcessId)
            return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(id);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    private static void WriteTemporary(WrittenCopy copy, byte[] bytes, int length, ICryptoTransform encryptor)
    {
        if (!Directory.Exists(copy.Folder))
            Directory.CreateDirectory(copy.Folder);
        var cipher = Encrypt(bytes, length, encryptor);
        Step("create");
        // Written and flushed to disk in one call; the steps stay for the checks that break a write off at each.
        copy.File.WriteTemporary(cipher);
        Step("write");
        Step("written");
    }

    // The same bytes as the stream form of the cipher (whole blocks, then the zero-padded last one), into a buffer
    // kept between saves. The file cipher's own encryptor does it with no new object; any other transform is run
    // block by block and finalised, which also resets it for the next file.
    private static ReadOnlySpan<byte> Encrypt(byte[] plain, int length, ICryptoTransform encryptor)
    {
        if (encryptor is RecordEncryptor records)
        {
            var encrypted = RecordEncryptor.EncryptedLength(length);
            if (_cipher.Length < encrypted)
                _cipher = new byte[Math.Max(WithRoom(encrypted), _cipher.Length * 2)];
            return _cipher.AsSpan(0, records.Encrypt(plain, length, _cipher));
        }
        var block = encryptor.InputBlockSize;
        var whole = length / block * block;
        var needed = whole + block;
        if (_cipher.Length < needed)
            _cipher = new byte[Math.Max(WithRoom(needed), _cipher.Length * 2)];
        var written = 0;
        // Some transforms take one block a call; those that can take many are given all at once.
        var step = encryptor.CanTransformMultipleBlocks ? Math.Max(whole, block) : block;
        for (var offset = 0; offset < whole; offset += step)
            written += encryptor.TransformBlock(plain, offset, Math.Min(step, whole - offset), _cipher, written);
        var last = encryptor.TransformFinalBlock(plain, whole, length - whole);
        last.CopyTo(_cipher, written);
        return _cipher.AsSpan(0, written + last.Length);
    }

    private static void Swap(WrittenCopy copy)
    {
        if (copy.File.LinkBackup())
            Step("backed-up");
        copy.File.MoveTemporaryOver();
        Step("replaced");
    }

    private static void Step(string name) => StepHook?.Invoke(name);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static float RandomFilenameSuffix() => (_random ??= new Random()).NextSingle();
}

/// <summary>
/// The plain bytes last written to one file, the cipher they were written with and the file's time after the write:
/// a later write the same on all three is left out.
/// </summary>
internal sealed class WrittenCopy(string filePath, string folder, string backup, string temporary)
{
    private ICryptoTransform? _encryptor;
    private bool _logged;

    public string Folder { get; } = folder;

    public string Backup { get; } = backup;

    public string Temporary { get; } = temporary;

    /// <summary>The number of the newest serialised record that this process wrote to the file, or found it holding.</summary>
    public long Landed { get; set; }

    /// <summary>The file's writes, through its temporary file.</summary>
    public ReplacedFile File { get; } = new(filePath, temporary, backup: backup);

    /// <summary>True the first time only.</summary>
    public bool FirstLogged()
    {
        var first = !_logged;
        _logged = true;
        return first;
    }

    private byte[] _bytes = [];
    private int _length;
    private DateTime _written;

    public bool Holds(ICryptoTransform encryptor, ReadOnlySpan<byte> plain, DateTime fileTime) =>
        ReferenceEquals(_encryptor, encryptor)
        && fileTime == _written
        && plain.SequenceEqual(_bytes.AsSpan(0, _length));

    public void Keep(ICryptoTransform encryptor, ReadOnlySpan<byte> plain, DateTime fileTime)
    {
        _written = fileTime;
        if (_bytes.Length < plain.Length)
            Reserve(SekretDataPersister.WithRoom(plain.Length));
        plain.CopyTo(_bytes);
        _length = plain.Length;
        _encryptor = encryptor;
    }

    public void Forget() => _encryptor = null;

    /// <summary>Grows the copy to hold at least this many bytes, and at least to twice its size.</summary>
    public void Reserve(int bytes)
    {
        if (_bytes.Length < bytes)
            _bytes = new byte[Math.Max(bytes, _bytes.Length * 2)];
    }
}
