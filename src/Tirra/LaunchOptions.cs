namespace Tirra;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions(
    string? ScreenshotPath,
    string? DataDir,
    bool Developer,
    (int Width, int Height)? Size,
    int? Frames,
    string? SettingsFile = null,
    IReadOnlyList<string>? Assignments = null,
    bool Showcase = false,
    string? TourFolder = null,
    bool BoardEditor = false,
    Orvane.Game.Tour.TourShard? TourShard = null,
    bool ExitWhenShown = false
)
{
    /// <summary>The player's data folder: the one given, or Tirra's folder in the user's data folder.</summary>
    public string DataFolder =>
        DataDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tirra");
}
