using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>
/// What the window layer knows of the desktop beyond Raylib's own calls: a monitor's work area, which leaves out the
/// desktop's panels, and the frame the window manager puts around the window. Each is null or empty where the layer's
/// functions cannot be reached or the desktop does not say.
/// </summary>
internal static unsafe class WindowLayerPlaces
{
    /// <summary>The work area of the monitor at this index in the layer's list, as Raylib numbers monitors.</summary>
    public static WindowPlacement.Area? WorkArea(int monitor)
    {
        var found = WindowLayer.Functions;
        if (found.GetMonitors == 0 || found.GetMonitorWorkarea == 0 || monitor < 0)
            return null;
        var count = 0;
        var monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)found.GetMonitors)(&count);
        if (monitors is null || monitor >= count)
            return null;
        int x = 0,
            y = 0,
            width = 0,
            height = 0;
        ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)found.GetMonitorWorkarea)(
            monitors[monitor],
            &x,
            &y,
            &width,
            &height
        );
        return width > 0 && height > 0 ? new WindowPlacement.Area(x, y, width, height) : null;
    }

    /// <summary>The frame around the open window; none where there is no window manager to draw one.</summary>
    public static WindowPlacement.Frame Frame()
    {
        var found = WindowLayer.Functions;
        var window = (nint)Raylib.GetWindowHandle();
        if (found.GetWindowFrameSize == 0 || window == 0)
            return default;
        int left = 0,
            top = 0,
            right = 0,
            bottom = 0;
        ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)found.GetWindowFrameSize)(
            window,
            &left,
            &top,
            &right,
            &bottom
        );
        return new WindowPlacement.Frame(Math.Max(0, left), Math.Max(0, top), Math.Max(0, right), Math.Max(0, bottom));
    }
}
