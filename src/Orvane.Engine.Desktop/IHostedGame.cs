namespace Orvane.Engine.Desktop;

/// <summary>The game as the desktop host sees it: one step and draw each frame, and whether it is ready to be shown.</summary>
public interface IHostedGame
{
    /// <summary>True once the first screen is up; a screenshot waits for it.</summary>
    bool IsReady { get; }

    /// <summary>Steps the game by the real time since the last frame and draws it; paused while the window is minimised.</summary>
    void Frame(float deltaSeconds, bool paused);

    /// <summary>Told once when a frame fails, so that the error reaches the log.</summary>
    void OnFatal(Exception error);
}
