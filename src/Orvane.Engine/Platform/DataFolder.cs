using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Orvane.Engine;

/// <summary>The player's data folder: where it is by default, and the lock that lets one game at a time use it.</summary>
public static class DataFolder
{
    public const string LockFileName = ".lock";

    /// <summary>
    /// How long a start waits for the lock of a game that is gone or on its way out: the system drops a killed game's
    /// lock only once the process has wholly ended, which for a large one takes a moment after the kill.
    /// </summary>
    public static readonly TimeSpan EndingHolderPatience = TimeSpan.FromSeconds(5);

    /// <summary>The per-user folder for an application, under the system's local application data.</summary>
    public static string Default(string applicationName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), applicationName);

    /// <summary>Creates the folder if needed, readable by its owner only.</summary>
    public static void EnsureOwnerOnly(string directory)
    {
        if (Directory.Exists(directory))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(directory);
        else
            Directory.CreateDirectory(
                directory,
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            );
    }

    /// <summary>
    /// Takes the folder's lock, or answers null when another game holds it. Dispose to release. The lock is the
    /// system's own file lock, so it goes with its process however that ends; the holder writes its process id into
    /// the lock file, and a lock whose holder has ended or is ending is waited for (within
    /// <see cref="EndingHolderPatience"/>) rather than taken for a running game. The file stays when its holder lets
    /// it go: a start that opened it meanwhile and waits on its lock gets that lock, and a file made again in its
    /// place would be a second lock on the same folder.
    /// </summary>
    public static IDisposable? TryLock(string directory) => TryLock(directory, EndingHolderPatience);

    /// <inheritdoc cref="TryLock(string)"/>
    public static IDisposable? TryLock(string directory, TimeSpan patience)
    {
        EnsureOwnerOnly(directory);
        var path = Path.Combine(directory, LockFileName);
        var started = Stopwatch.GetTimestamp();
        while (true)
        {
            if (TryOpen(path) is { } held)
                return held;
            if (Holder(path) is not { } holder || !HolderProcess.IsEnding(holder))
                return null;
            if (Stopwatch.GetElapsedTime(started) >= patience)
                return null;
            Thread.Sleep(15);
        }
    }

    private static FileStream? TryOpen(string path)
    {
        FileStream held;
        try
        {
            held = new FileStream(
                path,
                FileMode.OpenOrCreate,
                FileAccess.ReadWrite,
                FileShare.None,
                1,
                FileOptions.None
            );
        }
        catch (IOException)
        {
            return null;
        }
        try
        {
            held.SetLength(0);
            held.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            held.Flush();
        }
        catch (IOException)
        {
            // The lock holds without the id; a start that meets it then takes its holder for a running game.
        }
        return held;
    }

    /// <summary>The process id a held lock file names, or null when it names none that can be read.</summary>
    private static int? Holder(string path)
    {
        // The runtime's own reads would ask for a shared lock, which the holder's exclusive one refuses.
        if (OperatingSystem.IsWindows())
            return null;
        var text = LockFileText.Read(path);
        return int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0
            ? pid
            : null;
    }

    private static class LockFileText
    {
        public static string? Read(string path)
        {
            var name = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, name);
            int fd;
            try
            {
                fd = Open(name, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
            if (fd < 0)
                return null;
            try
            {
                var buffer = new byte[32];
                var count = ReadSome(fd, buffer, (nuint)buffer.Length);
                return count > 0 ? Encoding.ASCII.GetString(buffer, 0, (int)count) : null;
            }
            finally
            {
                Close(fd);
            }
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "read", SetLastError = true)]
        private static extern nint ReadSome(int fd, byte[] bytes, nuint count);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int fd);
    }
}

/// <summary>Whether a process has ended or is on its way out, as the system reports it.</summary>
internal static class HolderProcess
{
    // The kernel's mark on a task that has begun to exit, and the kill signal's bit in a pending-signal mask.
    private const long ExitingFlag = 0x4;
    private const ulong KillSignalBit = 1UL << 8;

    /// <summary>True when the process is gone, a zombie, exiting, or has a kill pending; false while it runs.</summary>
    public static bool IsEnding(int pid)
    {
        if (pid == Environment.ProcessId)
            return false;
        var proc = "/proc/" + pid.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists("/proc/self"))
            return IsEndingFromProc(proc);
        try
        {
            using var process = Process.GetProcessById(pid);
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

    private static bool IsEndingFromProc(string proc)
    {
        string stat;
        string status;
        try
        {
            stat = File.ReadAllText(proc + "/stat");
            status = File.ReadAllText(proc + "/status");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return !Directory.Exists(proc);
        }
        // The name in brackets may hold spaces and brackets of its own; the fields after the last one are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 7)
            return false;
        if (fields[0] is "Z" or "X" or "x")
            return true;
        if (long.TryParse(fields[6], CultureInfo.InvariantCulture, out var flags) && (flags & ExitingFlag) != 0)
            return true;
        foreach (var line in status.Split('\n'))
        {
            if (
                !line.StartsWith("ShdPnd:", StringComparison.Ordinal)
                && !line.StartsWith("SigPnd:", StringComparison.Ordinal)
            )
                continue;
            var mask = line[(line.IndexOf(':') + 1)..].Trim();
            if (
                ulong.TryParse(mask, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var pending)
                && (pending & KillSignalBit) != 0
            )
                return true;
        }
        return false;
    }
}
