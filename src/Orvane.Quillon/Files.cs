/*
 * Keeps record bytes on disk behind one interface, so that Directory can work without knowing how
 * appends are done. File opens the path anew for each transfer and holds no content, while
 * WebGLFile collects the content in memory and writes it out whole. Directory calls OpenOrCreate
 * before Append, and WebGLFile depends on that order because its buffer is made there. A failed
 * append is rethrown by File, but WebGLFile logs it and returns normally.
 */
namespace Orvane.Quillon;

/// <summary>One record file.</summary>
public interface IFile
{
    /// <summary>
    /// Directory finds closed files by binary search on this value, so ids must rise in the order
    /// the files are listed.
    /// </summary>
    int Id { get; }

    string Name { get; }

    Task<bool> Exists();

    Task Delete();

    /// <summary>
    /// Called ahead of each append, so a repeated call must leave the content already there
    /// untouched.
    /// </summary>
    Task OpenOrCreate();

    Task Append(byte[] data);

    Task<ulong> CalcSize();

    Task<byte[]> Read();
}

/// <summary>Makes the file object for a path without touching the disk.</summary>
public interface IFileFactory
{
    IFile CreateFileInfo(int id, string path);
}

public sealed class FileFactory : IFileFactory
{
    public IFile CreateFileInfo(int id, string path) => new File(id, path);
}

public sealed class WebGLFileFactory(Size fileSize) : IFileFactory
{
    private readonly Size _fileSize = fileSize;

    /// <summary>
    /// The size becomes the capacity of the file's memory buffer, which is allocated only in
    /// OpenOrCreate, so objects for files that merely wait for upload stay small.
    /// </summary>
    public IFile CreateFileInfo(int id, string path) => new WebGLFile(id, path, _fileSize);
}

/// <summary>A record file appended to with asynchronous file streams.</summary>
public sealed class File(int id, string path) : IFile
{
    private const int BufferSize = 4096;

    private readonly FileInfo? info = new(path);

    public int Id { get; } = id;

    public string Name => info?.Name ?? "default";

    public string FullPath => info?.FullName ?? "";

    public Task<bool> Exists()
    {
        // FileInfo caches what it last saw; without the refresh, a file created or deleted since
        // then would be reported wrongly.
        info!.Refresh();
        return Task.FromResult(info.Exists);
    }

    public async Task OpenOrCreate()
    {
        // Opening and closing at once only makes sure the file exists; this mode keeps the bytes
        // of an existing one.
        await using (Open(FileMode.OpenOrCreate, FileAccess.Write)) { }
        await Frame.Next();
    }

    public async Task Append(byte[] data)
    {
        await using var stream = Open(FileMode.Append, FileAccess.Write);
        try
        {
            await stream.WriteAsync(data);
            await stream.FlushAsync();
        }
        catch (Exception e)
        {
            Log.Error("An error occurred during writing file " + Name + ": " + e.Message);
            throw;
        }
    }

    public async Task<ulong> CalcSize()
    {
        long length;
        // The stream is closed before the wait for the next frame, so the unshared handle does not
        // block another open meanwhile. A missing file throws here, which is why
        // Directory.CalcSize asks Exists first.
        await using (var stream = Open(FileMode.Open, FileAccess.Read))
            length = stream.Length;
        await Frame.Next();
        return (ulong)length;
    }

    public async Task<byte[]> Read()
    {
        if (!await Exists())
        {
            Log.Warn("File " + Name + " was not created, but trying to access to it");
            return [];
        }
        // A file that cannot be read throws: read as empty it would be deleted with its records.
        await using var stream = Open(FileMode.Open, FileAccess.Read);
        var buffer = new byte[stream.Length];
        // Fills the whole buffer or throws, so a short read can't pass for a complete file.
        await stream.ReadExactlyAsync(buffer);
        return buffer;
    }

    public async Task Delete()
    {
        // The file is removed when this stream closes at the end of the method. Opening throws if
        // the file is missing, so Directory.Delete checks for it beforehand.
        await using var stream = new FileStream(
            FullPath,
            FileMode.Open,
            FileAccess.Read,
            FileShare.None,
            BufferSize,
            FileOptions.Asynchronous | FileOptions.DeleteOnClose
        );
        try
        {
            await stream.FlushAsync();
        }
        catch (Exception e)
        {
            Log.Error("An error occurred during flushing file " + Name + ": " + e.Message);
            throw;
        }
    }

    /// <summary>Cuts the file to its first bytes.</summary>
    public void Truncate(long length)
    {
        using var stream = Open(FileMode.Open, FileAccess.Write);
        stream.SetLength(length);
    }

    /// <summary>
    /// No sharing is allowed, so operations on one file must follow each other: a second open fails
    /// while a stream is still alive.
    /// </summary>
    private FileStream Open(FileMode mode, FileAccess access) =>
        new(FullPath, mode, access, FileShare.None, BufferSize, FileOptions.Asynchronous);
}

/// <summary>
/// A record file for builds without appendable storage: the current file's content is kept in memory, one file limit
/// long, and the whole file is rewritten on every append.
/// </summary>
public sealed class WebGLFile(int id, string path, Size fileSize) : IFile
{
    private readonly string _path = path;
    private readonly Size _fileSize = fileSize;
    private readonly FileInfo _info = new(path);
    /// <summary>
    /// Null until OpenOrCreate and again after Delete; CalcSize uses this to choose between the
    /// count in memory and the length on disk.
    /// </summary>
    private byte[]? _ramBuffer;
    /// <summary>
    /// Both the number of valid bytes in the buffer and the place where the next append goes.
    /// </summary>
    private int _ramBufferIndex;

    public int Id { get; } = id;

    public string Name => _info.Name;

    public Task<bool> Exists() => Task.FromResult(System.IO.File.Exists(_path));

    public Task Delete()
    {
        System.IO.File.Delete(_path);
        _ramBuffer = null;
        _ramBufferIndex = 0;
        return Task.CompletedTask;
    }

    public async Task OpenOrCreate()
    {
        if (_ramBuffer is not null)
            return;
        _ramBuffer = new byte[_fileSize.bytes];
        if (!System.IO.File.Exists(_path))
            return;
        await using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read);
        // Loads what an existing file holds so that appends go on after it: a file of 300 bytes,
        // in a larger buffer, sets the index to 300. Reaching the end early is expected and
        // doesn't throw.
        _ramBufferIndex = await stream.ReadAtLeastAsync(_ramBuffer, _ramBuffer.Length, throwOnEndOfStream: false);
    }

    public Task Append(byte[] data)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(_ramBuffer);
            // Data that doesn't fit in the rest of the buffer throws before anything is copied,
            // and the index stays as it was.
            Buffer.BlockCopy(data, 0, _ramBuffer, _ramBufferIndex, data.Length);
            _ramBufferIndex += data.Length;
            using (var stream = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.Write))
            {
                // Writes from the start of the file: with 300 bytes held and 50 appended, all 350
                // go out. The mode doesn't empty an existing file, so SetLength then cuts off any
                // longer tail.
                stream.Write(_ramBuffer, 0, _ramBufferIndex);
                stream.SetLength(_ramBufferIndex);
            }
            Log.Debug(
                string.Format(
                    "[WebGL] Written {0} bytes file to path '{1}' (appended {2} bytes)",
                    _ramBufferIndex,
                    _path,
                    data.Length
                )
            );
        }
        catch (Exception e)
        {
            Log.Warn(string.Format("[WebGL] Error writing {0} bytes file to path '{1}': {2}", data.Length, _path, e));
        }
        return Task.CompletedTask;
    }

    public Task<ulong> CalcSize() =>
        Task.FromResult(
            _ramBuffer is not null ? (ulong)Math.Max(0, _ramBufferIndex) : (ulong)new FileInfo(_path).Length
        );

    public Task<byte[]> Read()
    {
        // Reads the disk and not the buffer, and throws if the file is missing, where File.Read
        // returns an empty array.
        var bytes = System.IO.File.ReadAllBytes(_path);
        Log.Debug(string.Format("[WebGL] Read {0} bytes file from path '{1}'", bytes.Length, _path));
        return Task.FromResult(bytes);
    }
}
