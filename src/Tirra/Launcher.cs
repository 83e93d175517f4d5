using Orvane.Engine.Desktop;

namespace Tirra;

/// <summary>Opens the window and runs the game in it, turning every way it can end into an exit code.</summary>
public static class Launcher
{
    public const int NoDisplay = 3;

    public static int Run(LaunchOptions options)
    {
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(new WindowOptions { Size = options.Size, Verbose = options.Developer });
        }
        catch (DisplayUnavailableException error)
        {
            Console.Error.WriteLine($"tirra: {error.Message}");
            return NoDisplay;
        }
        using (window)
        using (var audio = DesktopAudio.Open(options.Developer))
        {
            var host = new DesktopHost(
                window,
                new HostOptions { ScreenshotPath = options.ScreenshotPath, Frames = options.Frames }
            );
            var game = new HostedGame(options, audio);
            return host.Run(game);
        }
    }
}
