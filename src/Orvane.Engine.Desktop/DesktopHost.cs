using Raylib_cs;

namespace Orvane.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>Runs the frame loop in the real window: input in, one game step, the frame drawn, until the window closes.</summary>
public sealed class DesktopHost(DesktopWindow window, HostOptions options)
{
    private static readonly Color Background = new(244, 226, 196, 255);
    private FatalError? _fatal;

    /// <summary>Runs until the window closes, a screenshot is saved or the frame count is reached; returns the exit code.</summary>
    public int Run(IHostedGame game)
    {
        Raylib.SetTargetFPS(options.TargetFps);
        for (var frame = 0; !window.CloseRequested; frame++)
        {
            if (options.Frames is { } limit && frame >= limit)
                break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            var captured = _fatal is null ? GameFrame(game) : FatalFrame();
            Raylib.EndDrawing();
            if (captured)
                break;
        }
        return _fatal is null ? 0 : 1;
    }

    public void ReportFatal(FatalError error) => _fatal ??= error;

    private bool GameFrame(IHostedGame game)
    {
        try
        {
            game.Frame(Raylib.GetFrameTime(), window.Minimized);
            return game.IsReady && CaptureIfAsked();
        }
        catch (Exception error)
        {
            ReportFatal(FatalError.From(error));
            game.OnFatal(error);
            return FatalFrame();
        }
    }

    private bool FatalFrame()
    {
        FatalScreen.Draw(_fatal!.Title, _fatal.Detail);
        return CaptureIfAsked() || options.Frames is not null;
    }

    private bool CaptureIfAsked()
    {
        if (options.ScreenshotPath is not { } path)
            return false;
        FrameCapture.SavePng(path);
        return true;
    }
}
