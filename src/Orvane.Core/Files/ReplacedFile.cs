using System.Runtime.InteropServices;
using System.Text;

namespace Orvane.Core;

/// <summary>
/// One file replaced whole on every write: the bytes go to a temporary file beside it, reach the disk, and the
/// temporary file is moved over the old one, so a crash leaves the old or the new file, never half of one. Both
/// names are made once; on Linux the write goes straight to the system calls with those names, so a file rewritten
/// every minute costs no handle objects, strings or buffers. Elsewhere it goes through the file classes.
/// </summary>
public sealed class ReplacedFile
{
    private const int ENOENT = 2;
    private const int EINTR = 4;
    private const int EEXIST = 17;

    // The open flags and file mode as Linux defines them, on every architecture it runs on here.
    private const int O_WRONLY = 0x1;
    private const int O_CREAT = 0x40;
    private const int O_TRUNC = 0x200;
    private const int O_CLOEXEC = 0x80000;

    private readonly byte[] _nativePath;
    private readonly byte[] _nativeTemporary;
    private readonly byte[]? _nativeBackup;
    private readonly byte[]? _nativeLink;
    private readonly UnixFileMode? _mode;

    /// <param name="path">The file.</param>
    /// <param name="temporary">The name beside it that each write goes through.</param>
    /// <param name="mode">The permissions the file gets on every write, outside Windows; none keeps the defaults.</param>
    /// <param name="backup">The name the content before each write keeps, for a caller that moves the files itself.</param>
    public ReplacedFile(string path, string temporary, UnixFileMode? mode = null, string? backup = null)
    {
        Path = path;
        Temporary = temporary;
        Backup = backup;
        _mode = mode;
        _nativePath = NullTerminated(path);
        _nativeTemporary = NullTerminated(temporary);
        _nativeBackup = backup is null ? null : NullTerminated(backup);
        _nativeLink = backup is null ? null : NullTerminated(temporary + LinkSuffix);
    }

    public string Path { get; }

    public string Temporary { get; }

    public string? Backup { get; }

    // The new name of the old file, made beside the temporary file and then renamed over the backup in one step.
    private const string LinkSuffix = ".link";

    /// <summary>Whether writes go through the system calls, with nothing made for them.</summary>
    public static bool Native => OperatingSystem.IsLinux();

    /// <summary>
    /// Replaces the file's bytes, making its folder when it is missing. A failure throws an
    /// <see cref="IOException"/> (its HRESULT the system's error number on Linux) and leaves the old file as it was.
    /// </summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (Native)
        {
            WriteTemporaryNative(bytes);
            if (Rename(_nativeTemporary, _nativePath) != 0)
                throw Failure("move over " + Path, Temporary);
        }
        else
        {
            WriteTemporaryManaged(bytes);
            File.Move(Temporary, Path, overwrite: true);
        }
    }

    /// <summary>
    /// Only the first half of <see cref="Write"/>: the bytes in the temporary file, on the disk, for a caller that
    /// moves the files itself.
    /// </summary>
    public void WriteTemporary(ReadOnlySpan<byte> bytes)
    {
        if (Native)
            WriteTemporaryNative(bytes);
        else
            WriteTemporaryManaged(bytes);
    }

    /// <summary>
    /// Makes the backup name a second name of the file as it is now, replacing an older backup; false when there is no
    /// file. The file keeps its name throughout: at no moment is neither the file nor its backup there. Where the
    /// file system cannot give a file two names, the file is copied instead.
    /// </summary>
    public bool LinkBackup()
    {
        var backup = Backup ?? throw new InvalidOperationException("no backup name for " + Path);
        if (Native)
        {
            // A second name under a name of this writer's own, then renamed over the old backup: in steady saving
            // neither step fails, and at every moment the backup name holds one whole older save.
            var linked = Link(_nativePath, _nativeLink!) == 0;
            if (!linked && Marshal.GetLastPInvokeError() == EEXIST)
            {
                Unlink(_nativeLink!);
                linked = Link(_nativePath, _nativeLink!) == 0;
            }
            if (linked)
            {
                if (Rename(_nativeLink!, _nativeBackup!) != 0)
                    throw Failure("move the backup to " + backup, Temporary + LinkSuffix);
                return true;
            }
            if (Marshal.GetLastPInvokeError() == ENOENT)
                return false;
        }
        if (!File.Exists(Path))
            return false;
        File.Copy(Path, backup, overwrite: true);
        return true;
    }

    /// <summary>Renames the temporary file over the file, in one step that replaces it whole.</summary>
    public void MoveTemporaryOver()
    {
        if (Native)
        {
            if (Rename(_nativeTemporary, _nativePath) != 0)
                throw Failure("move over " + Path, Temporary);
        }
        else
            File.Move(Temporary, Path, overwrite: true);
    }

    /// <summary>
    /// Takes a file another writer made, such as a download, to the disk before it is moved into place: moved first, a
    /// machine that loses power may find the name holding an empty or short file.
    /// </summary>
    public static void FlushToDisk(string path)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write);
        RandomAccess.FlushToDisk(handle);
    }

    /// <summary>Deletes a temporary file a failed write may have left behind; a failure to is ignored.</summary>
    public void DeleteTemporary()
    {
        try
        {
            File.Delete(Temporary);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
    }

    private void WriteTemporaryNative(ReadOnlySpan<byte> bytes)
    {
        var mode = (int)(_mode ?? (UnixFileMode)0b110_110_110);
        var fd = Open(_nativeTemporary, O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, mode);
        if (fd < 0 && Marshal.GetLastPInvokeError() == ENOENT)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            fd = Open(_nativeTemporary, O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, mode);
        }
        if (fd < 0)
            throw Failure("create", Temporary);
        try
        {
            // The creation mode passes through the umask; the mode asked for is set outright.
            if (_mode is { } exact && FileChangeMode(fd, (int)exact) != 0)
                throw Failure("set the permissions of", Temporary);
            while (!bytes.IsEmpty)
            {
                var written = WriteSome(fd, ref MemoryMarshal.GetReference(bytes), (nuint)bytes.Length);
                if (written < 0)
                {
                    if (Marshal.GetLastPInvokeError() == EINTR)
                        continue;
                    throw Failure("write", Temporary);
                }
                bytes = bytes[(int)written..];
            }
            if (FileSync(fd) != 0)
                throw Failure("flush", Temporary);
        }
        finally
        {
            Close(fd);
        }
    }

    private void WriteTemporaryManaged(ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows() && _mode is { } mode)
            options.UnixCreateMode = mode;
        using (var stream = new FileStream(Temporary, options))
        {
            if (!OperatingSystem.IsWindows() && _mode is { } exact)
                File.SetUnixFileMode(Temporary, exact);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
    }

    private static IOException Failure(string what, string path)
    {
        var code = Marshal.GetLastPInvokeError();
        return new IOException($"Could not {what} {path}: {Marshal.GetPInvokeErrorMessage(code)}", code);
    }

    private static byte[] NullTerminated(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fchmod", SetLastError = true)]
    private static extern int FileChangeMode(int fd, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint WriteSome(int fd, ref byte bytes, nuint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(byte[] existing, byte[] name);

    [DllImport("libc", EntryPoint = "unlink", SetLastError = true)]
    private static extern int Unlink(byte[] path);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int Rename(byte[] from, byte[] to);
}
