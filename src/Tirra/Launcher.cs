using Orvane.Core;
using Orvane.Engine;
using Orvane.Engine.Desktop;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Tour;
using Orvane.Game.Tutorial;

namespace Tirra;

/// <summary>Opens the window and runs the game in it, turning every way it can end into an exit code.</summary>
public static class Launcher
{
    public const int NoDisplay = 3;

    public const int BadSetting = 2;

    public const int AlreadyRunning = 4;

    public static int Run(LaunchOptions options)
    {
        // Nothing is collected from here to the town's first frame (see LaunchCollections): whichever way the launch
        // ends, a hold its start-up did not take over ends with it.
        LaunchCollections.HoldFromLaunch();
        try
        {
            return Launch(options);
        }
        finally
        {
            LaunchCollections.ReleaseLaunch();
        }
    }

    private static int Launch(LaunchOptions options)
    {
        // A timed launch tells where its time went once it is shown.
        var trace = options.ExitWhenShown ? LaunchTrace.Start() : null;
        // The content's files need no window: they are read while the settings load and the window opens.
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        if (CheckDataFolder(options.DataFolder) is { } badFolder)
        {
            Console.Error.WriteLine($"tirra: {badFolder}");
            return BadSetting;
        }
        // A second game on a folder that a running game holds is turned away before its window opens, with one line,
        // so nothing of it reaches the running game's save or log. The lock is held from here to the run's end and
        // handed to the game's start: let go in between, another start could take the folder first.
        using var folderLock = DataFolder.TryLock(options.DataFolder);
        if (folderLock is null)
        {
            Console.Error.WriteLine(
                $"tirra: another game is already running on the data folder {options.DataFolder}; close it first"
            );
            return AlreadyRunning;
        }
        StartupSteps.Mark("data folder checked");
        if (options.SettingsFile is { } settingsFile && !File.Exists(settingsFile))
        {
            Console.Error.WriteLine($"tirra: the settings file {settingsFile} does not exist");
            return BadSetting;
        }
        // The window opens ahead on a thread of its own; the display's client library starts here first, before
        // any thread of the launch's own runs beside it.
        WindowOpening.Prepare();
        StartupSteps.Mark("display library started");
        var ahead = LaunchAhead.Start(contentRoot, options.DataFolder, options.Developer);
        StartupSteps.Mark("read-ahead started");
        try
        {
            SettingsLoader.Load(
                new SettingsSources
                {
                    BuildFilePath = SettingsSources.ShippedBuildFile(),
                    FilePath = options.SettingsFile ?? Path.Combine(options.DataFolder, SettingsLoader.DefaultFileName),
                    Environment = SettingsSources.ProcessEnvironment(),
                    Assignments = options.Assignments ?? [],
                    Developer = options.Developer,
                }
            );
        }
        catch (SettingsException error)
        {
            ahead.Abandon();
            Console.Error.WriteLine($"tirra: {error.Message}");
            return BadSetting;
        }
        if (SettingsLoader.CommandLineSecretsWarning() is { } exposed)
            Console.Error.WriteLine($"tirra: warning: {exposed}");
        // So are the texture pages the launch draws first, with their mipmap chains. The window's opening waits for
        // the sound driver's start, begun with the launch, which loads and unloads native libraries as the window
        // layer does: the window opens once it is done, while the pages decode beside it.
        ahead.SettingsRead(Settings.DEVELOPER);
        // The bindings' report says where each binding was made only for a developer.
        Factory.RecordsBindingStacks = Settings.DEVELOPER;
        StartupSteps.Mark("settings read");
        // The window opens beside the game's start, which steps unseen until it is open.
        WindowOpening window;
        try
        {
            window = WindowOpening.Start(
                new WindowOptions { Size = options.Size, Verbose = Settings.DEVELOPER },
                trace is null ? null : StartupSteps.Mark,
                after: ahead.AwaitSoundDevice
            );
        }
        catch (DisplayUnavailableException error)
        {
            ahead.Abandon();
            return NoWindow(error);
        }
        using (window)
        using (ahead)
        {
            try
            {
                var code = RunGame(window, ahead, contentRoot, options, folderLock);
                trace?.Write(Console.Out);
                return code;
            }
            catch (DisplayUnavailableException error)
            {
                return NoWindow(error);
            }
            finally
            {
                KeepPreferences();
            }
        }
    }

    /// <summary>How long the end of a run waits for the preferences' last change to reach the disk.</summary>
    public static readonly TimeSpan PreferencesPatience = TimeSpan.FromSeconds(30);

    // The preferences are written beside the frame loop; the window is closed by now, and the process waits for the
    // last change the game made, the quit's own included, before it ends.
    private static void KeepPreferences()
    {
        if (Prefs.Store is FilePreferences file && !file.Flush(PreferencesPatience))
            Console.Error.WriteLine(
                $"tirra: the preferences file did not reach the disk in {PreferencesPatience.TotalSeconds:0} s; "
                    + "the last settings changed may be lost"
            );
    }

    private static int NoWindow(DisplayUnavailableException error)
    {
        Console.Error.WriteLine($"tirra: {error.Message}");
        return NoDisplay;
    }

    // The data folder is made when missing; one that cannot be made or written to stops the launch with its reason.
    private static string? CheckDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception error)
            when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {folder} cannot be used: {error.Message}";
        }
    }

    private static int RunGame(
        WindowOpening window,
        LaunchAhead ahead,
        string contentRoot,
        LaunchOptions options,
        IDisposable folderLock
    )
    {
        var start = new GameStart(
            contentRoot,
            options.DataFolder,
            Settings.DEVELOPER,
            options.Showcase,
            options.BoardEditor ? EnumGameLoopName.M2Editor : EnumGameLoopName.Game,
            ReadAhead: ahead.Reading,
            FolderLock: folderLock
        );
        using var host = new DesktopHost(
            window,
            new HostOptions
            {
                ScreenshotPath = options.ScreenshotPath,
                Frames = options.Frames,
                ExitWhenShown = options.ExitWhenShown,
                LaunchStep = options.ExitWhenShown ? StartupSteps.Mark : null,
            },
            contentRoot,
            () => ahead.Audio,
            ahead.Pages
        );
        using var log = LogFile.Open(start.DataFolder);
        using var world = new World
        {
            Audio = new AheadAudio(ahead),
            Dialogs = host.Dialog,
            Clipboard = new WindowClipboard(),
            Urls = new SystemUrlOpener(),
            Screen = host.Capture,
        };
        world.InputDriver = host.InputDriver(world);
        // The world keeps its device without vibration: the window library binds a gamepad rumble, but its desktop
        // platform does not carry it out, so the game makes no touch feedback here.
        // A logout, a shutdown or an interrupt quits as closing the window does: saved.
        using var signals = QuitSignals.Listen(world.RequestQuit);
        // The log file keeps warnings and worse; listening for those alone, the game makes none of its info lines.
        EngineLog.Problems += (level, message, error) =>
        {
            log.Write(level, message, error);
            if (level != LogLevel.Exception)
                return;
            Stop(host, error ?? new InvalidOperationException(message), log);
            // A tour runs unattended: its error ends the run instead of waiting on the error screen for a player.
            if (options.TourFolder is not null)
                world.RequestQuit();
        };
        // The window opened before the log did: a sound device it stopped waiting for is told here too.
        if (ahead.SoundSilence is { } silence)
            log.Write(LogLevel.Warning, silence, null);
        // A developer's log opens with the settings this run uses; secrets appear only as "(set)".
        if (Settings.DEVELOPER)
        {
            foreach (var line in SettingsLoader.Describe())
                Log.Debug("Setting " + line);
        }
        var started = Start(world, start);
        var tour = options.TourFolder is { } folder
            ? Tour(world, started, folder, options.TourShard ?? TourShard.Whole)
            : null;
        // A new player's start waits on the terms; a screenshot then shows them, as the player sees them.
        var code = host.Run(world, () =>
            started.IsCompletedSuccessfully || WindowTour.OpenAgreement(world) is not null
        );
        if (host.Fatal is { } fatal)
            Console.Error.WriteLine($"tirra: {fatal.Detail} (log: {log.Path})");
        else
            GameQuit.SaveBeforeQuit(world, GameQuit.ServerPatience);
        return code != 0 ? code : TourResult(tour);
    }

    // The tour is a developer's tool: it walks the real window like a player and quits when it is done.
    private static async Task<int> Tour(World world, Task started, string folder, TourShard shard)
    {
        await WindowTour.AcceptAgreement(world, started, folder);
        await started;
        var state = world.PersistentScene.Roots.Select(r => r.GetComponent<PlayState>()).First(s => s is not null)!;
        try
        {
            // The tutorial holds every other tap, so the tour skips it as a developer may, and starts the game again.
            TutorialManager.DebugSkipAll.Set(true);
            state.RestartGameNow();
            while (state.GameLoop?.IsReady() != true)
                await world.Waits.NextFrame();
            await world.Waits.Frames(120);
            return await new WindowTour(world, state.Factory!, folder, shard).RunAsync();
        }
        finally
        {
            world.RequestQuit();
        }
    }

    private static int TourResult(Task<int>? tour)
    {
        if (tour is null)
            return 0;
        if (!tour.IsCompleted)
        {
            Console.Error.WriteLine("tirra: the window was closed before the tour ended");
            return 1;
        }
        var failed = tour.GetAwaiter().GetResult();
        if (failed > 0)
            Console.Error.WriteLine($"tirra: {failed} steps of the tour failed (see index.txt)");
        return failed > 0 ? 1 : 0;
    }

    private static Task Start(World world, GameStart start)
    {
        // The game's first steps run on the world's loop, like everything after them.
        SynchronizationContext.SetSynchronizationContext(world.Context);
        var started = GameEntry.StartAsync(world, start);
        started.Forget();
        // A start that ends without taking over the launch's hold on the collector (a mode without the town, or one
        // that stopped) lets it go as it ends.
        started.ContinueWith(
            static _ => LaunchCollections.ReleaseLaunch(),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default
        );
        return started;
    }

    private static void Stop(DesktopHost host, Exception error, LogFile log) =>
        host.ReportFatal(FatalError.From(error) with { Log = log.Path });
}
