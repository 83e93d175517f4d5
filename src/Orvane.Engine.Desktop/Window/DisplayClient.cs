using System.Runtime.InteropServices;

namespace Orvane.Engine.Desktop;

/// <summary>
/// The X client library's once-a-process start, made on the launching thread before the launch starts threads of its
/// own. The window layer loads the library and starts its resource manager as its first native steps; loaded here
/// with every symbol bound at once and its resource manager started, the library is already whole when the window
/// layer opens it on a thread of its own: its own load only counts one more user, and its start finds the table made.
/// (The window opening's deaths at an address of zero that this was once taken for came from a display that turned
/// the connection away; see <see cref="WindowLayerStart"/>.)
/// </summary>
internal static partial class DisplayClient
{
    private const string Library = "libX11.so.6";
    private const int BindNow = 0x2;

    private static bool _prepared;

    /// <summary>
    /// Loads and starts the X client library where the window will open on X; elsewhere, or where the library or its
    /// loader cannot be reached, does nothing and the window layer starts it as before. The library stays loaded.
    /// </summary>
    public static void Prepare()
    {
        if (
            _prepared
            || !OperatingSystem.IsLinux()
            || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        )
            return;
        _prepared = true;
        try
        {
            var library = dlopen(Library, BindNow);
            if (library == 0)
                return;
            var start = dlsym(library, "XrmInitialize");
            if (start != 0)
                Start(start);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static unsafe void Start(nint function) => ((delegate* unmanaged[Cdecl]<void>)function)();

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string file, int mode);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlsym(nint library, string name);
}
