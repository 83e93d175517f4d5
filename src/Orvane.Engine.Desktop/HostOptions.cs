namespace Orvane.Engine.Desktop;

/// <summary>What the desktop host does besides running the game: a screenshot once ready, or a fixed number of frames.</summary>
public sealed record HostOptions
{
    /// <summary>Save a PNG here once the game reports ready (and the frame count, if any, is reached), then stop.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Once the game reports ready and that frame is on screen, write "shown" on the standard output and stop: a
    /// launch can be timed from outside to its first frame of the started game. A launch that stops on an error draws
    /// the error once and stops too, without "shown".
    /// </summary>
    public bool ExitWhenShown { get; init; }

    /// <summary>Hears the host's own steps of a launch (the window taken, the first frames drawn), for a launch's trace.</summary>
    public Action<string>? LaunchStep { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    public int TargetFps { get; init; } = 60;
}
