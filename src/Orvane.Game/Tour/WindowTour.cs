using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board;
using Orvane.Game.Lobby;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit;

namespace Orvane.Game.Tour;

/// <summary>
/// A developer's walk through every window, in the real window, saving a screenshot of each: first the ones a player
/// reaches by tapping, the way a player taps, then every other window that opens without a context of its own.
/// </summary>
public sealed class WindowTour(World world, IFactory factory, string folder)
{
    private const int Settle = 90;

    private readonly List<string> _shots = [];
    private readonly List<string> _failures = [];
    private readonly HashSet<Type> _seen = [];

    private UI Ui => factory.Get<UI>();

    /// <summary>Walks every window and writes the list of screenshots; returns how many steps failed.</summary>
    public async Task<int> RunAsync()
    {
        Directory.CreateDirectory(folder);
        await Step("lobby", () => Task.CompletedTask);
        await Step("loading", ShowLoading, back: true);
        await Step("splash", () => Shell.Windows.UISplashScreen.Open(factory), back: true);
        await Step("comic", () => Comic.UIComixWindow.OpenAsync(factory, null));
        await Step("comic-storm", () => TapComic(2), back: true);
        await Step("quest", () => TapNode(Lobby, "Ui/Quest"), back: true);
        await Step("live-event", () => TapFirstChild(Lobby, "Ui/Events"), back: true);
        // The back key cannot be fed through the window's own keyboard, so the exit question is asked directly.
        await Step("game-exit", () => Shell.Windows.GameExitWindow.OpenAsync(factory), back: true);
        await Step("board", () => TapNode(Lobby, "Ui/Play"));
        await Step("item-panel", () => TapItem());
        await Step("item-info", () => TapNamed(BoardScreen, "ShowTextItemTitle"), back: true);
        await Step("energy-shop", () => TapNode(BoardHud, "Counters/Energy/Plus"), back: true);
        await Step("cupboard", () => TapNode(BoardHud, "Cupboard"), back: true);
        await Step("board-home", () => TapNode(BoardHud, "Home"));
        await PlayFirstMission();
        await File.WriteAllLinesAsync(
            Path.Combine(folder, "index.txt"),
            [.. _shots, .. _failures.Select(f => "failed: " + f), .. NotReached().Select(t => "not reached: " + t.Name)]
        );
        return _failures.Count;
    }

    // A developer's tour may pay for the first mission itself, to meet the windows that follow one: the story's
    // dialogs, the reward window and the new level.
    private async Task PlayFirstMission()
    {
        factory.Get<Economy.IInventory>().Add(Records.ConfigHash.NumericId(Coin), 200);
        await Step("quest-ready", () => TapNode(Lobby, "Ui/Quest"));
        await Step("mission-paid", () => TapNamed(TopWindow(), "Build"));
        var shown = new HashSet<string>();
        // Between the dialogs the cutscene plays with no window up, so only a long quiet ends the walk.
        for (int i = 0, quiet = 0; i < 80 && quiet < 5; i++)
        {
            if (OpenWindows().LastOrDefault() is not { } top)
            {
                quiet++;
                await world.Waits.Frames(Settle);
                continue;
            }
            quiet = 0;
            var prefab = top.Meta.Prefab ?? top.GetType().Name;
            if (shown.Add(prefab))
                await Step(prefab.Replace('/', '-'), () => Task.CompletedTask);
            var next = Named(top.Visuals!, "Next");
            await Tap(next is not null ? ScreenOf(next) : ScreenOf(top.Visuals!));
            await world.Waits.Frames(Settle);
        }
    }

    private const string Coin = "@item/stocks/coin";

    private async Task TapComic(int taps)
    {
        for (var i = 0; i < taps; i++)
        {
            await TapNamed(TopWindow(), "Backdrop");
            await world.Waits.Frames(Settle / 2);
        }
    }

    // The loading window of a start that has to download content first, as a player on a slow line sees it.
    private Task ShowLoading()
    {
        var loading = Shell.Windows.LoadingSplashWindow.OpenSync(factory);
        loading.Initialize();
        loading.SetLoadSize(48 * 1024 * 1024);
        loading.SetLoadProgressText("MB", "{0} of {1}");
        loading.RefreshLoadProgress(0.62f);
        loading.Progress.Value = 0.62f;
        return Task.CompletedTask;
    }

    /// <summary>
    /// The first start asks for the terms before the game is ready: the walk takes its picture and accepts, as a
    /// new player does, so that the start-up can go on.
    /// </summary>
    public static async Task AcceptAgreement(World world, Task started, string folder)
    {
        Directory.CreateDirectory(folder);
        Node? agreement = null;
        while (!started.IsCompleted && agreement is null)
        {
            await world.Waits.NextFrame();
            agreement = world
                .ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Shell.Windows.AgreementViewModelHolder>())
                .FirstOrDefault(h => !h.IsDestroyed)
                ?.Node;
        }
        if (agreement is null)
            return;
        await world.Waits.Frames(Settle);
        await world.Screen.CaptureNextFrame(Path.Combine(folder, "00-agreement.png"));
        var accept = agreement.FindDeep("Accept") ?? throw new InvalidOperationException("the agreement has no Accept");
        var at = world.Camera.WorldToScreen(new Vector3(accept.GetComponent<RectTransform>()!.WorldRect.Center, 0));
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Down, 0, at));
        await world.Waits.NextFrame();
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Up, 0, at));
    }

    private Node TopWindow() =>
        OpenWindows().LastOrDefault()?.Visuals ?? throw new InvalidOperationException("no window is open");

    private static Node? Named(Node root, string name) =>
        root.GetComponentsInChildren<RectTransform>()
            .Select(r => r.Node)
            .FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    private async Task Step(string name, Func<Task> action, bool back = false)
    {
        try
        {
            await action();
            await world.Waits.Frames(Settle);
            foreach (var window in OpenWindows())
                _seen.Add(window.Type ?? window.GetType());
            var file = $"{_shots.Count + 1:D2}-{name}.png";
            await world.Screen.CaptureNextFrame(Path.Combine(folder, file));
            _shots.Add($"{file}  {string.Join(", ", OpenWindows().Select(w => w.Meta.Prefab))}");
        }
        catch (Exception error)
        {
            _failures.Add($"{name}: {error.Message}");
            Log.Warn("tour: " + name + ": " + error.Message);
        }
        if (back && OpenWindows().LastOrDefault() is { } top)
            top.Close();
        await world.Waits.Frames(Settle / 2);
    }

    private IEnumerable<UIWindowBase> OpenWindows() =>
        Ui.Windows.Select(w => w.Wnd).Where(w => w.HasVisuals() && w is not UIMainMenuWindow);

    // Window classes of the game the walk did not meet: they need a moment of play the walk does not stage.
    private IEnumerable<Type> NotReached() =>
        typeof(WindowTour)
            .Assembly.GetTypes()
            .Where(t => typeof(UIWindowBase).IsAssignableFrom(t) && t is { IsAbstract: false, IsGenericType: false })
            .Where(t => !_seen.Contains(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    private Node Lobby =>
        Live<UIMainMenuScreen>()?.Node ?? throw new InvalidOperationException("the lobby is not on screen");

    private Node BoardScreen =>
        (Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen")).Node;

    private Node BoardHud =>
        BoardScreen.Find("BoardHud") ?? throw new InvalidOperationException("the board has no HUD");

    private T? Live<T>()
        where T : Component =>
        world
            .ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<T>())
            .FirstOrDefault(c => !c.IsDestroyed && !c.Node.IsDestroyed);

    private Task TapNode(Node root, string path)
    {
        var node = root.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Name}");
        return Tap(ScreenOf(node));
    }

    private Task TapNamed(Node root, string name)
    {
        var node = root.GetComponentsInChildren<RectTransform>()
            .Select(r => r.Node)
            .FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no {name} on screen under {root.Name}");
        return Tap(ScreenOf(node));
    }

    private Task TapFirstChild(Node root, string path)
    {
        var holder = root.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Name}");
        var first = holder.Children.FirstOrDefault(c => c.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"{path} holds nothing to tap");
        return Tap(ScreenOf(first));
    }

    private Task TapItem()
    {
        var screen = Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen");
        var field = screen.M2E?.FieldItem ?? throw new InvalidOperationException("the board has no field");
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
        {
            var pos = new M2Pos(x, y);
            if (field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false, Proto: not ProtoM2ItemSpawner })
                return Tap(world.Camera.WorldToScreen(screen.FieldView!.TileGrid.GridPosToUIPos(pos)));
        }
        throw new InvalidOperationException("the board holds no item to tap");
    }

    private Vector2 ScreenOf(Node node) =>
        world.Camera.WorldToScreen(new Vector3(node.GetComponent<RectTransform>()!.WorldRect.Center, 0));

    private async Task Tap(Vector2 at)
    {
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Down, 0, at));
        await world.Waits.NextFrame();
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Up, 0, at));
        await world.Waits.NextFrame();
    }
}
