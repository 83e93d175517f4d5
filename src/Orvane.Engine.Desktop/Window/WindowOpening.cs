using System.Runtime.ExceptionServices;

namespace Orvane.Engine.Desktop;

/// <summary>
/// The window opening on a thread of its own while the launching thread goes on with the game's start: the window
/// system's and the graphics driver's start take about as long as an empty window's whole launch and need nothing
/// of the game. Once open, the thread lets the window's GL context go, and <see cref="Take"/> makes it current on the
/// frame loop's thread. Where the window layer's context functions cannot be reached, nothing opens ahead and
/// <see cref="Take"/> opens the window where it is called, as a plain <see cref="DesktopWindow.Open"/> would.
/// </summary>
public sealed unsafe class WindowOpening : IDisposable
{
    private readonly WindowOptions _options;
    private readonly Thread? _thread;
    private readonly ManualResetEventSlim _done = new();
    private DesktopWindow? _window;
    private nint _handle;
    private ExceptionDispatchInfo? _failed;
    private bool _taken;

    private readonly Action<string>? _step;
    private readonly Action? _after;

    private WindowOpening(WindowOptions options, bool ahead, Action<string>? step, Action? after)
    {
        _options = options;
        _step = step;
        _after = after;
        if (!ahead)
        {
            _done.Set();
            return;
        }
        _thread = new Thread(Open) { Name = "Window opening", IsBackground = true };
        _thread.Start();
    }

    /// <summary>
    /// Starts opening the window; a machine with no display at all is told at once, a display that refuses the window
    /// when it is taken.
    /// </summary>
    /// <param name="step">Hears when the window is open on its own thread, for a launch's trace.</param>
    /// <param name="after">
    /// Waits for another native library's start that must not run beside the window's own (a sound driver's, which
    /// loads and unloads its libraries and plugins dozens of times as it probes the devices, while the window layer
    /// loads the display's libraries, connects to it and starts the graphics driver): the opening thread calls it
    /// before its first native call.
    /// </param>
    public static WindowOpening Start(WindowOptions options, Action<string>? step = null, Action? after = null)
    {
        DesktopWindow.CheckDisplay();
        return new WindowOpening(options, ahead: OpensAhead, step, after);
    }

    /// <summary>
    /// Readies the display's client library for a window opening ahead: call on the launching thread before the
    /// launch starts threads of its own, so that the window layer's first native steps find the library loaded,
    /// bound and started (see <see cref="DisplayClient"/>).
    /// </summary>
    public static void Prepare()
    {
        if (OpensAhead)
            DisplayClient.Prepare();
    }

    // Ahead on Linux, where the window layer's context can be let go on one thread and made current on another.
    private static bool OpensAhead => OperatingSystem.IsLinux();

    /// <summary>The size the window opens at, when asked for one; null when it is to fit the screen.</summary>
    public (int Width, int Height)? AskedSize => _options.Size;

    /// <summary>True once <see cref="Take"/> would not wait.</summary>
    public bool Opened => _done.IsSet;

    /// <summary>Waits for the window up to the given time; true when it is ready to take.</summary>
    public bool WaitOpened(TimeSpan patience) => _done.Wait(patience);

    /// <summary>
    /// The open window, its context current on the calling thread, which from now on is the window's; waits for it
    /// while it opens, and throws what its opening threw.
    /// </summary>
    public DesktopWindow Take()
    {
        if (_taken)
            return _window ?? throw new InvalidOperationException("the window was already taken and failed to open");
        _taken = true;
        _done.Wait();
        _failed?.Throw();
        if (_window is null)
        {
            _after?.Invoke();
            return _window = DesktopWindow.Open(_options);
        }
        var makeCurrent = (delegate* unmanaged[Cdecl]<nint, void>)WindowLayer.Functions.MakeContextCurrent;
        makeCurrent(_handle);
        return _window;
    }

    // Opens the window here and lets its context go, so that the taking thread can make it its own; with no way to
    // let it go, leaves the opening to the taking thread.
    private void Open()
    {
        try
        {
            var functions = WindowLayer.Functions;
            if (functions.MakeContextCurrent == 0 || functions.GetCurrentContext == 0)
                return;
            _after?.Invoke();
            var window = DesktopWindow.Open(_options);
            _step?.Invoke("window open");
            _handle = ((delegate* unmanaged[Cdecl]<nint>)functions.GetCurrentContext)();
            ((delegate* unmanaged[Cdecl]<nint, void>)functions.MakeContextCurrent)(0);
            _window = window;
        }
        catch (Exception error)
        {
            _failed = ExceptionDispatchInfo.Capture(error);
        }
        finally
        {
            _done.Set();
        }
    }

    /// <summary>Closes the window, taking it first if nobody did, so that its context is current where it closes.</summary>
    public void Dispose()
    {
        _thread?.Join();
        if (!_taken && _window is not null)
        {
            _taken = true;
            ((delegate* unmanaged[Cdecl]<nint, void>)WindowLayer.Functions.MakeContextCurrent)(_handle);
        }
        _window?.Dispose();
        _done.Dispose();
    }
}
