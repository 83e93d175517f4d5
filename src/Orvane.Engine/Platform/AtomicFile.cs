/*
 * Saves a file so that a write failing part-way leaves the old content in place.
 */
namespace Orvane.Engine;

/// <summary>Replaces files whole: written to a temporary sibling, flushed, then renamed over the target; owner-only on Unix.</summary>
public static class AtomicFile
{
    public static void Write(string path, Action<Stream> write)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        DataFolder.EnsureOwnerOnly(directory);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // Set while the file is still empty, before the callback puts any content in it.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        // Skipped if the callback throws; the .tmp then stays until the next write to this path
        // truncates it.
        File.Move(temporary, path, overwrite: true);
    }

    public static void WriteAllBytes(string path, ReadOnlyMemory<byte> bytes) => Write(path, s => s.Write(bytes.Span));
}
