/*
 * Tells the desktop host whether the game is ready, judged anew at each frame, and writes fatal
 * errors to standard error.
 */
using Orvane.Engine.Desktop;

namespace Tirra;

/// <summary>Joins the game to the desktop host.</summary>
public sealed class HostedGame(LaunchOptions options, DesktopAudio audio) : IHostedGame
{
    public bool IsReady { get; private set; }

    /// <summary>
    /// Without a frame limit Frames is null, which also counts as not 0.
    /// </summary>
    public void Frame(float deltaSeconds, bool paused) => IsReady = options.Frames is not 0 && audio is not null;

    public void OnFatal(Exception error) => Console.Error.WriteLine($"tirra: {error}");
}
