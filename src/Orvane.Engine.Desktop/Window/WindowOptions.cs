namespace Orvane.Engine.Desktop;

/// <summary>How the game window opens: its title, an exact size or a fit to the screen, and whether it may log.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Tirra";

    /// <summary>Exact size in screen points; null opens a portrait window that fits the screen.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Lets Raylib print its own diagnostics; otherwise it stays quiet and we report.</summary>
    public bool Verbose { get; init; }
}
