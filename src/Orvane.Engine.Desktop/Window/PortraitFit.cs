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
