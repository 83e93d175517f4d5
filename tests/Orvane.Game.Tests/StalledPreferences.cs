using System.Runtime.InteropServices;

namespace Orvane.Game.Tests;

/// <summary>
/// A disk that holds the preferences' writes: a pipe laid where the next write's temporary file goes holds that write
/// until <see cref="Release"/> reads it, as a slow or stalled disk holds it. Only on Linux, where such pipes are made.
/// </summary>
internal sealed class StalledPreferences : IDisposable
{
    private readonly string _pipe;
    private bool _released;

    private StalledPreferences(string pipe) => _pipe = pipe;

    public static bool Possible => OperatingSystem.IsLinux();

    /// <summary>Stalls the preferences of the game's data folder, once every change made so far is written.</summary>
    public static StalledPreferences Of(TestGame game)
    {
        TestGame.KeepPreferences();
        var pipe = Path.Combine(game.DataFolder, Orvane.Game.Shell.GameEntry.PreferencesFile) + ".tmp";
        if (MakePipe(pipe, 0b110_000_000) != 0)
            throw new IOException("no pipe could be made at " + pipe + ": error " + Marshal.GetLastPInvokeError());
        return new StalledPreferences(pipe);
    }

    /// <summary>Lets the held write reach the pipe and the disk go on; the writer then writes what came meanwhile.</summary>
    public void Release()
    {
        if (_released)
            return;
        _released = true;
        using var pipe = File.OpenRead(_pipe);
        pipe.CopyTo(Stream.Null);
    }

    public void Dispose() => Release();

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, uint mode);
}
