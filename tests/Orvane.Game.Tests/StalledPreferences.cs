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
    public static StalledPreferences Of(TestGame game) =>
        At(Path.Combine(game.DataFolder, Orvane.Game.Shell.GameEntry.PreferencesFile));

    /// <summary>Stalls the preferences kept in <paramref name="file"/>, once every change made so far is written.</summary>
    public static StalledPreferences At(string file)
    {
        TestGame.KeepPreferences();
        var pipe = file + ".tmp";
        if (MakePipe(pipe, 0b110_000_000) != 0)
            throw new IOException("no pipe could be made at " + pipe + ": error " + Marshal.GetLastPInvokeError());
        return new StalledPreferences(pipe);
    }

    /// <summary>
    /// Lets the held write go on and gives the text it wrote; the pipe then stands in the file's place until the writer
    /// writes what came meanwhile.
    /// </summary>
    public string Release()
    {
        if (_released)
            return "";
        _released = true;
        using var pipe = new StreamReader(File.OpenRead(_pipe));
        return pipe.ReadToEnd();
    }

    public void Dispose() => Release();

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, uint mode);
}
