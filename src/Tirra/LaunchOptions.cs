namespace Tirra;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions(
    string? ScreenshotPath,
    string? DataDir,
    bool Developer,
    (int Width, int Height)? Size,
    int? Frames
);
