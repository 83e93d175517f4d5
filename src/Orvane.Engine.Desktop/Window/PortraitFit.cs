namespace Orvane.Engine.Desktop;

/// <summary>Chooses a portrait window size that fits a screen, keeping the 9:16 shape of the design canvas.</summary>
public static class PortraitFit
{
    private const float ScreenShare = 0.9f;
    private const int MinHeight = 320;

    public static (int Width, int Height) For(int screenWidth, int screenHeight)
    {
        var height = Math.Max(MinHeight, (int)(screenHeight * ScreenShare));
        var width = height * 9 / 16;
        if (width > screenWidth * ScreenShare)
        {
            width = Math.Max(MinHeight * 9 / 16, (int)(screenWidth * ScreenShare));
            height = width * 16 / 9;
        }
        return (width, height);
    }
}

/// <summary>
/// Where the window opens on a monitor: wholly inside its work area (the screen less the desktop's own panels), the
/// window's frame included, and centred there. A size asked for that does not fit is shrunk to fit, keeping its shape.
/// </summary>
public static class WindowPlacement
{
    /// <summary>A rectangle of the screen, in screen points.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>How far the window manager's frame reaches out of the window on each side.</summary>
    public readonly record struct Frame(int Left, int Top, int Right, int Bottom);

    /// <summary>The window's place and size; <paramref name="asked"/> null fits a portrait window to the area.</summary>
    public static Area For(Area workArea, Frame frame, (int Width, int Height)? asked)
    {
        var roomWidth = Math.Max(1, workArea.Width - frame.Left - frame.Right);
        var roomHeight = Math.Max(1, workArea.Height - frame.Top - frame.Bottom);
        var (width, height) = asked ?? PortraitFit.For(roomWidth, roomHeight);
        if (width > roomWidth || height > roomHeight)
        {
            var scale = Math.Min((double)roomWidth / width, (double)roomHeight / height);
            (width, height) = (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
        }
        return new Area(
            workArea.X + frame.Left + (roomWidth - width) / 2,
            workArea.Y + frame.Top + (roomHeight - height) / 2,
            width,
            height
        );
    }
}
