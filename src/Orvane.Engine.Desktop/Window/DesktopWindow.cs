using System.Numerics;
using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>The game's one Raylib window: opening it to fit the screen, its state and its frame buffer.</summary>
public sealed class DesktopWindow : IDisposable
{
    private bool _disposed;

    private DesktopWindow() { }

    /// <summary>The size of a window that is to fit a screen whose size is not known.</summary>
    public static readonly (int Width, int Height) FallbackSize = (540, 960);

    /// <summary>Window size in screen points, the unit of mouse positions.</summary>
    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Frame buffer size in pixels; larger than <see cref="Size"/> on dense displays.</summary>
    public (int Width, int Height) PixelSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Pixels per screen point, to turn mouse positions into frame buffer positions.</summary>
    public Vector2 PixelScale
    {
        get
        {
            var (w, h) = Size;
            var (pw, ph) = PixelSize;
            return new Vector2(w > 0 ? (float)pw / w : 1f, h > 0 ? (float)ph / h : 1f);
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>A minimised window counts as one the player has left: the game pauses.</summary>
    public bool Minimized => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();

    /// <summary>Whether the window takes the keyboard, as the desktop gives it to one window at a time.</summary>
    public bool Focused => Raylib.IsWindowFocused();

    public static DesktopWindow Open(WindowOptions options)
    {
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Warning : TraceLogLevel.None);
        CheckDisplay();
        // No multisampled frame buffer: everything on screen is textured art that brings its own smooth edges, and
        // four samples a pixel would cost memory (a fifth of an empty window's, drawn in software) and fill time.
        // A minimised window keeps the loop turning, paused: otherwise the library waits for the window to come back
        // inside the frame, and the game never hears that the player left (its save, its notifications' plan).
        Raylib.SetConfigFlags(
            ConfigFlags.ResizableWindow
                | ConfigFlags.HighDpiWindow
                | ConfigFlags.HiddenWindow
                | ConfigFlags.AlwaysRunWindow
        );
        var (startWidth, startHeight) = options.Size ?? (360, 640);
        NativeHeap.MapLargeBlocks();
        // Raylib's window opens only on a window layer already started: its own start, failed, would not stop it.
        WindowLayerStart.Run();
        Raylib.InitWindow(startWidth, startHeight, options.Title);
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException("the display refused to open a window");
        var window = new DesktopWindow();
        var placed = window.Place(options.Size);
        // Escape is the game's back button, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placed != (startWidth, startHeight))
            AwaitSize();
        return window;
    }

    /// <summary>Throws when the machine has no display at all to open a window on.</summary>
    public static void CheckDisplay()
    {
        if (!HasDisplay())
            throw new DisplayUnavailableException(
                "no display to open a window on (is DISPLAY or WAYLAND_DISPLAY set?)"
            );
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    // Wholly on the monitor's work area, frame and all, and centred there.
    private (int, int) Place((int Width, int Height)? exact)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var screen = (Width: Raylib.GetMonitorWidth(monitor), Height: Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowMinSize(180, 320);
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            var (width, height) = exact ?? FallbackSize;
            Raylib.SetWindowSize(width, height);
            return (width, height);
        }
        var origin = Raylib.GetMonitorPosition(monitor);
        var whole = new WindowPlacement.Area((int)origin.X, (int)origin.Y, screen.Width, screen.Height);
        var place = WindowPlacement.For(WindowLayerPlaces.WorkArea(monitor) ?? whole, WindowLayerPlaces.Frame(), exact);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        return (place.Width, place.Height);
    }

    // The window system answers a resize some events later; until it does, Raylib still draws at the old size.
    private static void AwaitSize()
    {
        var deadline = Environment.TickCount64 + 500;
        while (!Raylib.IsWindowResized() && Environment.TickCount64 < deadline)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.CloseWindow();
    }
}
