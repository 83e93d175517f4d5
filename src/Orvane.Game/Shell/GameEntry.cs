using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Shell;

/// <summary>Where the game starts in a world made by a host: it loads the shipped content and starts the play state.</summary>
public static class GameEntry
{
    public const string ShowcaseScreen = "common/showcase";
    public const string BodyFont = "inter";
    public const string Music = "sounds/music/harbour";
    public const string PreferencesFile = "prefs.json";

    /// <summary>The seed the running game's own draws start from; none takes the clock.</summary>
    public static int? Seed { get; private set; }

    /// <summary>
    /// Starts the game; the task ends once the game is ready in the lobby. A data folder that another game is using
    /// fails the start before anything of this one is read or written, so the running game's save stays its own.
    /// </summary>
    public static async Task StartAsync(World world, GameStart start)
    {
        var held = start.FolderLock
            ?? DataFolder.TryLock(start.DataFolder)
            ?? throw new InvalidOperationException(
                $"Another game is already running on the data folder {start.DataFolder}; close it before starting again"
            );
        DataFolderGuard.Hold(world, held);
        var content = LoadContent(world, start);
        DeveloperMode.Enabled = start.Developer;
        Seed = start.Seed;
        // The world's own draws (the events' token counts and picks, the scripts' random) start from the second the
        // game starts in, as a player's game should, so that each launch draws its own; a run that names a seed keeps
        // the host's seeded generator, and replays.
        if (start.Seed is null)
        {
            var second = unchecked((int)Geo.GeoBindings.DeviceClock.GetUtcNow().ToUnixTimeSeconds());
            world.Random.Seed(second);
            world.VisualRandom.Seed(unchecked(second ^ 0x5BD1E995));
        }
        Orvane.Core.DateTimeExtensions.LocalizeUnit = Orvane.UIKit.Layout.L.T;
        Platform.PersistentDataPath = start.DataFolder;
        Directory.CreateDirectory(start.DataFolder);
        DeviceInfo.Current = new ProfileDeviceInfo(start.DataFolder);
        Prefs.Store = new Orvane.Core.FilePreferences(Path.Combine(start.DataFolder, PreferencesFile));
        await Frames.Next();
        if (start.Showcase)
            OpenShowcase(world);
        else
            await WhenReady(await LaunchAsync(world, content, start.GameLoop));
    }

    /// <summary>
    /// The launcher's object loads the game scene the build names; the play state made there takes over from it as the
    /// process's state object.
    /// </summary>
    private static Task<PlayState> LaunchAsync(World world, ShippedContent content, EnumGameLoopName loop)
    {
        if (string.IsNullOrEmpty(Settings.SCENE_LAUNCH))
            throw new InvalidOperationException("SCENE_LAUNCH names no game scene for the launcher to load");
        // The start waits on the game scene's build, and fails with it, though the launcher's load runs on its own.
        var booted = new TaskCompletionSource<PlayState>(TaskCreationOptions.RunContinuationsAsynchronously);
        world.RegisterScene(Settings.SCENE_LAUNCH, scene =>
        {
            try
            {
                booted.SetResult(PlayState.Boot(world, content, loop, scene));
            }
            catch (Exception e)
            {
                booted.SetException(e);
            }
        });
        var launcher = new Node("Launcher");
        launcher.SetScene(world.ActiveScene);
        launcher.AddComponent<LauncherState>();
        return booted.Task;
    }

    private static void OpenShowcase(World world)
    {
        // The showcase's pieces bind by name as the game's do, so they need the same view-model table.
        ViewModelService.Shutdown();
        ViewModelService.CreateWithLazyInit(ReflectionBakery.AllViewModelsWithLazyInit);
        world.Assets.Instantiate(ShowcaseScreen).SetScene(world.ActiveScene);
        if (world.Assets.Sound(Music) is { } music)
            world.Audio.PlayMusic(music, 0.6f);
    }

    /// <summary>Completes once the play state's start-up has reached the lobby; a fatal stop ends the wait too.</summary>
    private static Task WhenReady(PlayState state) =>
        Frames.Until(() => state.IsFatalStopped || state.GameLoop?.IsReady() == true);

    /// <summary>Registers the game's components and reads every shipped asset; a missing folder or font is fatal.</summary>
    public static ShippedContent LoadContent(World world, GameStart start)
    {
        if (!Directory.Exists(start.ContentRoot))
            throw new DirectoryNotFoundException($"the shipped content is missing: {start.ContentRoot}");
        // Unless the host started it before opening its window, the reading starts now: the component classes are
        // found while the asset files are read, as neither needs the other.
        var reading =
            start.ReadAhead is { } ahead && ahead.Root == start.ContentRoot
                ? ahead
                : ContentReadAhead.Start(start.ContentRoot);
        reading.AddAssets(world.Assets);
        StartupSteps.Mark("asset files added");
        reading.RegisterComponents();
        StartupSteps.Mark("components registered");
        Text.DefaultFont = world.Assets.Font(BodyFont)
            ?? throw new InvalidDataException($"the font {BodyFont} is missing");
        var content = ShippedContent.Load(start.ContentRoot);
        StartupSteps.Mark("shipped content read");
        return content;
    }
}

/// <summary>Keeps the data folder's lock for as long as the world runs, and lets it go when the game quits.</summary>
public sealed class DataFolderGuard : Component
{
    private IDisposable? _held;

    public static void Hold(World world, IDisposable held)
    {
        var node = new Node("DataFolderLock");
        node.SetScene(world.PersistentScene);
        node.AddComponent<DataFolderGuard>()._held = held;
    }

    protected override void OnQuit() => Release();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        _held?.Dispose();
        _held = null;
    }
}
