/*
 * Points file descriptor 2 at /dev/null on Linux while an action runs, then points it back, even
 * when the action throws. The descriptor belongs to the whole process, so what other threads write
 * to it meanwhile is lost too.
 */
using System.Runtime.InteropServices;

namespace Orvane.Engine.Desktop;

/// <summary>Hides what native libraries print on standard error for a moment, such as ALSA's complaints on a machine without a sound card.</summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        // Duplicated first because Dup2 closes descriptor 2 before reusing it; this copy is then
        // the way back.
        var saved = Dup(StderrFd);
        var sink = Open("/dev/null", WriteOnly);
        // Without both descriptors the action still runs, only with its output showing.
        if (saved < 0 || sink < 0)
        {
            action();
            return;
        }
        Dup2(sink, StderrFd);
        try
        {
            action();
        }
        finally
        {
            Dup2(saved, StderrFd);
            Close(saved);
            Close(sink);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
