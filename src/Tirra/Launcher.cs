using Orvane.Core;
using Orvane.Engine;
using Orvane.Engine.Desktop;
using Orvane.Game.Shell;

namespace Tirra;

/// <summary>Opens the window and runs the game in it, turning every way it can end into an exit code.</summary>
public static class Launcher
{
    public const int NoDisplay = 3;

    public const int BadSetting = 2;

    public static int Run(LaunchOptions options)
    {
        try
        {
            SettingsLoader.Load(
                new SettingsSources
                {
                    FilePath = options.SettingsFile ?? Path.Combine(options.DataFolder, SettingsLoader.DefaultFileName),
                    Environment = SettingsSources.ProcessEnvironment(),
                    Assignments = options.Assignments ?? [],
                    Developer = options.Developer,
                }
            );
        }
        catch (SettingsException error)
        {
            Console.Error.WriteLine($"tirra: {error.Message}");
            return BadSetting;
        }
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(new WindowOptions { Size = options.Size, Verbose = Settings.DEVELOPER });
        }
        catch (DisplayUnavailableException error)
        {
            Console.Error.WriteLine($"tirra: {error.Message}");
            return NoDisplay;
        }
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using (window)
        using (var audio = DesktopAudio.Open(contentRoot, Settings.DEVELOPER))
            return RunGame(window, audio, contentRoot, options);
    }

    private static int RunGame(DesktopWindow window, DesktopAudio audio, string contentRoot, LaunchOptions options)
    {
        var start = new GameStart(contentRoot, options.DataFolder, Settings.DEVELOPER, options.Showcase);
        using var host = new DesktopHost(
            window,
            new HostOptions { ScreenshotPath = options.ScreenshotPath, Frames = options.Frames },
            contentRoot,
            audio
        );
        using var log = LogFile.Open(start.DataFolder);
        using var world = new World
        {
            Audio = audio,
            Dialogs = host.Dialog,
            Clipboard = new WindowClipboard(),
            Urls = new SystemUrlOpener(),
        };
        EngineLog.Logged += (level, message, error) =>
        {
            log.Write(level, message, error);
            if (level == LogLevel.Exception)
                Stop(host, error ?? new InvalidOperationException(message), log);
        };
        var started = Start(world, start);
        var code = host.Run(world, () => started.IsCompletedSuccessfully);
        if (host.Fatal is { } fatal)
            Console.Error.WriteLine($"tirra: {fatal.Detail} (log: {log.Path})");
        return code;
    }

    private static Task Start(World world, GameStart start)
    {
        // The game's first steps run on the world's loop, like everything after them.
        SynchronizationContext.SetSynchronizationContext(world.Context);
        var started = GameEntry.StartAsync(world, start);
        started.Forget();
        return started;
    }

    private static void Stop(DesktopHost host, Exception error, LogFile log) =>
        host.ReportFatal(FatalError.From(error) with { Log = log.Path });
}
