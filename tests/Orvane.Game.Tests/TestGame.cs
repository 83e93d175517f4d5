using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Screen;
using Orvane.Game.Lobby;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Shell.Loops;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests;

/// <summary>The whole game on the headless host, played through pointer input on a virtual clock.</summary>
public sealed class TestGame : IDisposable
{
    private readonly string _data;
    private readonly List<string> _errors = [];
    private readonly List<string> _lines = [];
    private HeadlessHost _host = null!;
    private PlayState _state = null!;

    private readonly bool _developer;
    private readonly bool _movedClock;

    private readonly (int Width, int Height) _size;
    private readonly int? _seed;
    private readonly string? _assetCache;

    private TestGame(
        string data,
        bool developer = false,
        bool lessons = false,
        DateTimeOffset? at = null,
        (int, int)? size = null,
        int? seed = Seed,
        string? assetCache = null,
        bool held = false
    )
    {
        _assetCache = assetCache;
        Errors = new LockedView(_errors);
        Lines = new LockedView(_lines);
        _seed = seed;
        // A player started at a chosen instant keeps the device's clock there until the game is done with.
        _movedClock = at is not null;
        if (at is { } start && held)
            TestClock.Device.HoldAt(start);
        else if (at is { } from)
            TestClock.Device.StartAt(from);
        _data = data;
        _developer = developer;
        _size = size ?? (540, 960);
        // Most tests play the board directly; the first-run lessons would hold their presses off the board.
        if (!lessons)
            new Orvane.Core.FilePreferences(Path.Combine(data, GameEntry.PreferencesFile)).SetInt(
                Orvane.Game.Tutorial.TutorialManager.DebugSkipAllKey,
                1
            );
        Boot();
        // The day's rush order greets the player on the board; most tests play the board past that greeting.
        if (!lessons)
            Factory
                .Get<Orvane.Game.Activities.IActivityManager>()
                .SetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, true);
    }

    public HeadlessHost Host => _host;

    /// <summary>
    /// Whether the games made from now on wait, before each frame, for the answers they await from a server or a
    /// store (<see cref="HeadlessHost.WaitsForAnswers"/>), as a long play on a virtual clock needs.
    /// </summary>
    public static bool WaitsForAnswers { get; set; }

    /// <summary>The game's own draws replay from this seed, so a new game opens on the same strip in every run.</summary>
    public const int Seed = 2;

    /// <summary>The player's data folder, where the save lives.</summary>
    public string DataFolder => _data;

    public IFactory Factory => _state.Factory ?? throw new InvalidOperationException("no game layer");

    /// <summary>The warnings and errors the game logged; read under the log's lock, as threads may log meanwhile.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Every line the game logged, at any level, since the first start.</summary>
    public IReadOnlyList<string> Lines { get; }

    /// <summary>A new player, started and waiting in the lobby.</summary>
    public static TestGame New() => New(lessons: false);

    /// <summary>A new player; with <paramref name="lessons"/> the first-run lessons run as for a real player.</summary>
    public static TestGame New(bool lessons) => New(lessons, at: null);

    /// <summary>
    /// A new player whose first start is at <paramref name="at"/> on the device's clock (the tests' own date when
    /// none is given), as a test that plays an event in its slot of the calendar wants.
    /// </summary>
    public static TestGame New(bool lessons, DateTimeOffset? at) =>
        new(Path.Combine(Path.GetTempPath(), "tirra-test-" + Guid.NewGuid().ToString("N")), lessons: lessons, at: at);

    /// <summary>
    /// A new player in a window of <paramref name="width"/> by <paramref name="height"/> pixels; with
    /// <paramref name="lessons"/> the first-run lessons run as for a real player, and with
    /// <paramref name="developer"/> it is a developer run (the --dev switch).
    /// </summary>
    public static TestGame New(int width, int height, bool lessons = false, bool developer = false) =>
        new(
            Path.Combine(Path.GetTempPath(), "tirra-test-" + Guid.NewGuid().ToString("N")),
            developer: developer,
            lessons: lessons,
            size: (width, height)
        );

    /// <summary>
    /// A new player whose device clock stands at <paramref name="at"/> until the game is done with: only the time the
    /// test lets pass in the game moves it, so two plays that compare the hours they met things at read the same
    /// however long their frames take on a busy machine.
    /// </summary>
    public static TestGame HeldAt(DateTimeOffset at) =>
        new(Path.Combine(Path.GetTempPath(), "tirra-test-" + Guid.NewGuid().ToString("N")), at: at, held: true);

    /// <summary>
    /// A new player started at <paramref name="at"/> whose own draws start from <paramref name="seed"/>, or, with none,
    /// from the clock, as a player's launch of the game does.
    /// </summary>
    public static TestGame Launch(DateTimeOffset at, int? seed) =>
        new(Path.Combine(Path.GetTempPath(), "tirra-test-" + Guid.NewGuid().ToString("N")), at: at, seed: seed);

    /// <summary>
    /// A new player started at <paramref name="at"/> whose asset tables come from the cache in
    /// <paramref name="assetCache"/>, as the game's host reads them, or are parsed and cached there.
    /// </summary>
    public static TestGame WithAssetCache(string assetCache, DateTimeOffset at) =>
        new(
            Path.Combine(Path.GetTempPath(), "tirra-test-" + Guid.NewGuid().ToString("N")),
            at: at,
            assetCache: assetCache
        );

    /// <summary>
    /// A new player in a developer run (the --dev switch), waiting in the lobby; with <paramref name="held"/> the
    /// device clock stands at <paramref name="at"/> until the game is done with, as in <see cref="HeldAt"/>.
    /// </summary>
    public static TestGame NewDeveloper(DateTimeOffset? at = null, bool held = false) =>
        new(
            Path.Combine(Path.GetTempPath(), "tirra-test-" + Guid.NewGuid().ToString("N")),
            developer: true,
            at: at,
            held: held
        );

    /// <summary>A new player who has gone from the lobby to the board, started at <paramref name="at"/> if given.</summary>
    public static TestGame OnBoard(DateTimeOffset? at = null)
    {
        var game = New(lessons: false, at);
        game.Play();
        return game;
    }

    public UIMainMenuScreen? Lobby => Live<UIMainMenuScreen>().FirstOrDefault();

    public UIM2Screen? Board => Live<UIM2Screen>().FirstOrDefault();

    /// <summary>The live components of a kind anywhere in the scene, windows under the UI root included.</summary>
    public IEnumerable<T> Live<T>()
        where T : Component =>
        _host
            .Scene.Roots.SelectMany(r => r.GetComponentsInChildren<T>())
            .Where(c => !c.IsDestroyed && !c.Node.IsDestroyed);

    /// <summary>The open quest window's screen, if one is open.</summary>
    public Orvane.Game.Quests.View.UIQuestScreen? QuestWindow =>
        Window<Orvane.Game.Quests.View.UIQuestWindow>()?.Screen;

    /// <summary>The open window of a class, if one is open and shown.</summary>
    public T? Window<T>()
        where T : Orvane.UIKit.Windows.UIWindowBase =>
        Factory
            .Get<Orvane.UIKit.Windows.UI>()
            .Windows.Select(w => w.Wnd)
            .OfType<T>()
            .FirstOrDefault(w => w.HasVisuals());

    public M2FieldItem Field => Board?.M2E?.FieldItem ?? throw new InvalidOperationException("the board is not open");

    /// <summary>
    /// Closes every window open over the town or the board, as a player closes the events' greetings before going on;
    /// windows that <paramref name="keep"/> names stay, and so does the main event's stage window, which plays its
    /// flights and goes by itself. Gives up after a few rounds of windows opening behind them.
    /// </summary>
    public void CloseWindows(Func<Orvane.UIKit.Windows.UIWindowBase, bool>? keep = null)
    {
        for (var round = 0; round < 8; round++)
        {
            var open = Factory
                .Get<Orvane.UIKit.Windows.UI>()
                .Windows.Select(w => w.Wnd)
                .Where(w =>
                    w.HasVisuals()
                    && w
                        is not UIMainMenuWindow
                            and not UIM2Window
                            and not Orvane.Game.Activities.MainEvent.MainEventRewardWindow
                    && keep?.Invoke(w) != true
                )
                .ToList();
            if (open.Count == 0)
                return;
            foreach (var window in open)
                window.Close();
            _host.Step(60);
        }
    }

    /// <summary>
    /// Steps until the counters on screen show the quest coins the player holds: coins added roll in over frames, and
    /// the quest window counts what the counter shows.
    /// </summary>
    public void SettleQuestCoins()
    {
        var quests = Factory.Get<Orvane.Game.Quests.QuestsManager>();
        var counters = Factory.Get<Orvane.Game.UIComponents.Counters.ItemAmountWidgetRegistry>();
        _host.RunUntil(
            () => counters.ShownAmount(quests.Conf.money_id) is not { } shown || shown >= quests.MoneyBalance,
            300
        );
    }

    /// <summary>
    /// Taps beside the window on top, as a player sends away the greetings and notices the town or the board shows by
    /// itself, until none has stood for <paramref name="quietRounds"/> looks in a row; a window that
    /// <paramref name="keep"/> names is left on top, and so is the main event's stage window, which goes by itself.
    /// </summary>
    public void TapAwayWindows(Func<Orvane.UIKit.Windows.UIWindowBase, bool>? keep = null, int quietRounds = 2)
    {
        for (int look = 0, quiet = 0; look < 60 && quiet < quietRounds; look++)
        {
            _host.Step(30);
            var top = Factory
                .Get<Orvane.UIKit.Windows.UI>()
                .Windows.Select(w => w.Wnd)
                .LastOrDefault(w => w.HasVisuals());
            if (
                top is null or UIMainMenuWindow or UIM2Window or Orvane.Game.Activities.MainEvent.MainEventRewardWindow
                || keep?.Invoke(top) == true
            )
            {
                quiet++;
                continue;
            }
            quiet = 0;
            _host.TapWhenReady(new Vector2(20, 20), what: $"the screen beside {top.GetType().Name}");
        }
    }

    /// <summary>
    /// Goes back and forth between the town and the board, closing on each entry what opens but the window that
    /// <paramref name="keep"/> names, until <paramref name="shown"/> holds, as a player meets the events' greetings one
    /// an entry; with <paramref name="inTown"/> it stops only in the town. False when it never held.
    /// </summary>
    public bool EnterUntil(
        Func<bool> shown,
        Func<Orvane.UIKit.Windows.UIWindowBase, bool> keep,
        bool inTown = false,
        int entries = 8
    )
    {
        for (var entry = 0; entry <= entries; entry++)
        {
            if (entry > 0)
            {
                if (Board is null)
                    Play();
                else
                    Home();
            }
            for (var look = 0; look < 20; look++)
            {
                _host.Step(30);
                if (shown() && (!inTown || Lobby is not null && Board is null))
                    return true;
                CloseWindows(keep);
            }
        }
        return false;
    }

    /// <summary>Reads the intro comic to its end, a tap a slide, as a new player does.</summary>
    public void ReadComic()
    {
        _host.RunUntil(() => Window<Orvane.Game.Comic.UIComixWindow>() is not null, 300);
        _host.Step(40);
        for (var tap = 0; tap < 20 && Window<Orvane.Game.Comic.UIComixWindow>() is { Screen: { } screen }; tap++)
        {
            TapNode(screen.Node, "Backdrop");
            _host.Step(10);
        }
        _host.RunUntil(() => Window<Orvane.Game.Comic.UIComixWindow>() is null, 120);
    }

    /// <summary>Clicks the lobby's Play button and waits for the board.</summary>
    public void Play()
    {
        // As with Home: a window that opens over the town in the frame of the tap takes it, and is closed and Play
        // tapped again, twice at most.
        for (var attempt = 0; ; attempt++)
        {
            var button = (Lobby ?? throw new InvalidOperationException("not in the lobby")).Node.Find("Ui/Play")!;
            _host.TapWhenReady(ScreenOfRect(button), button);
            try
            {
                Settle(
                    () => Board is not null,
                    600,
                    "the board",
                    () => OnTheWay<Orvane.Game.Shell.States.LobbyState>()
                );
                break;
            }
            catch (TimeoutException) when (attempt < 2 && Board is null && Lobby is not null && OpenWindows() > 0)
            {
                CloseWindows();
            }
        }
        _host.Step(30);
    }

    /// <summary>Clicks the board's Home button and waits for the lobby.</summary>
    public void Home()
    {
        // A window that opens over the board in the frame of the tap (an event's greeting, say, when a peer's answer
        // lands just then) takes the tap: it is closed and Home tapped again, twice at most.
        for (var attempt = 0; ; attempt++)
        {
            var button = (Board ?? throw new InvalidOperationException("not on the board")).Node.Find("BoardHud/Home")
                ?? throw new InvalidOperationException("the board has no Home button");
            _host.TapWhenReady(ScreenOfRect(button), button);
            try
            {
                Settle(
                    () => Lobby is { IsDestroyed: false } && Board is null,
                    600,
                    "the town",
                    () => OnTheWay<Orvane.Game.Shell.States.M2State>()
                );
                break;
            }
            catch (TimeoutException) when (attempt < 2 && Board is not null && OpenWindows() > 0)
            {
                CloseWindows();
            }
        }
        _host.Step(30);
    }

    private int OpenWindows() => Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Count(w => w.Wnd.HasVisuals());

    /// <summary>
    /// Steps until a screen or a start has come: the frames it takes, and past them, while <paramref name="onTheWay"/>
    /// holds, as long as a minute of real time allows, since art and the save are read off the frame loop and a peer
    /// answers over a real socket, all of which a busy machine runs late. Fails naming what never came; a tap that
    /// set nothing going fails after the frames alone.
    /// </summary>
    /// <summary>
    /// Steps until the loop has readied its kept save states: workers build their walks on their own time, and the
    /// steps that follow run on the loop, so on a busy machine they could land in any later frame.
    /// </summary>
    public void SettleKeptStates() =>
        Settle(
            () => _state.GameLoop is not MainGameLoopBase loop || loop.KeptStatesSettled,
            600,
            "the kept save states"
        );

    private void Settle(Func<bool> came, int frames, string what, Func<bool>? onTheWay = null)
    {
        var deadline = DateTime.UtcNow.AddMinutes(1);
        for (var frame = 0; !came(); frame++)
        {
            if (frame >= frames)
            {
                if (onTheWay?.Invoke() == false)
                    throw new TimeoutException($"{what} did not come within {frame} frames");
                if (DateTime.UtcNow > deadline)
                    throw new TimeoutException($"{what} did not come within {frame} frames and a minute");
                // Past the frames a screen needs, the loop leaves the machine to the threads it waits for.
                Thread.Sleep(2);
            }
            _host.Step();
        }
    }

    // The game has left the screen it stood on, or a window (the change's splash among them) is still loading.
    private bool OnTheWay<TFrom>()
        where TFrom : Orvane.Game.Shell.States.IState =>
        !Factory.Get<Orvane.Game.Shell.States.GameplayStateMachine>().StateIs<TFrom>()
        || Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Any(w => !w.Wnd.HasVisuals());

    /// <summary>Taps through every story dialog until the playing cutscene has ended.</summary>
    public void PlayCutscene(int maxTaps = 60)
    {
        var player = Factory.Get<Orvane.Game.Story.Cutscenes.CutscenePlayer>();
        for (var i = 0; i < maxTaps && player.IsPlaying; i++)
        {
            _host.Step(20);
            if (
                Window<Orvane.Game.Windows.UIFromConfWindow<Orvane.Game.Story.Cutscenes.CutscenePlayer>>()
                is not { } dialog
            )
                continue;
            var next = dialog.Visuals!.Find("Next");
            if (next is { ActiveInHierarchy: true })
                TapNode(next);
            else
                _host.TapWhenReady(new Vector2(20, 20), what: "the story dialog");
        }
        _host.RunUntil(() => !player.IsPlaying, 600);
    }

    /// <summary>
    /// Answers the test store's sheet of a developer run by its button ("Pay" or "Cancel"), as the developer does;
    /// false when no sheet came. With <paramref name="untilHeard"/> it goes on until the pipeline has heard the answer.
    /// </summary>
    public bool AnswerTestStore(string button = "Pay", bool untilHeard = true)
    {
        Orvane.Game.Payments.TestForms.UITestPaymentSheet? Sheet() =>
            Live<Orvane.Game.Payments.TestForms.UITestPaymentSheet>()
                .FirstOrDefault(s => s.Node.ActiveInHierarchy && s.Model is not null);
        // A purchase registered on a server first opens its sheet once the server has answered.
        if (!RunReal(() => Sheet() is not null, 20) || Sheet() is not { } sheet)
            return false;
        _host.Step(20);
        TapNode(sheet.Node, "Sheet/Buttons/" + button);
        // A paid test payment reaches the pipeline once the preferences' file holds it, as the disk takes it in real
        // time beside the frames.
        if (
            untilHeard
            && Factory.Find<Orvane.IAP.PaymentAPI>() is Orvane.Game.Payments.LocalPaymentAPI local
            && !RunReal(() => !local.IsRunningBackgroundJob(), 30)
        )
            throw new TimeoutException("the paid test payment did not reach the disk");
        return true;
    }

    /// <summary>Buys <paramref name="sku"/> in a developer run, paying on the test store's sheet.</summary>
    public void BuyOnTestStore(string sku)
    {
        Factory.Get<Orvane.IAP.Billing>().Purchase(sku);
        if (!AnswerTestStore())
            throw new InvalidOperationException("the test store's sheet did not open for " + sku);
    }

    /// <summary>Taps the middle of a UI node, as a finger would.</summary>
    public void TapNode(Node node)
    {
        _host.TapWhenReady(ScreenOfRect(node), node);
        _host.Step(30);
    }

    public void Tap((int x, int y) cell)
    {
        _host.TapWhenReady(ScreenOfCell(cell), what: $"the board's cell {cell}");
        _host.Step(30);
    }

    public void Drag((int x, int y) from, (int x, int y) to)
    {
        _host.Drag(ScreenOfCell(from), ScreenOfCell(to), steps: 8);
        _host.Step(30);
    }

    /// <summary>Drags the item of a cell onto a node of the board screen, found by its path.</summary>
    public void DragToBoardNode((int x, int y) from, string path)
    {
        var node = Board?.Node.Find(path) ?? throw new InvalidOperationException("no node " + path);
        _host.Drag(ScreenOfCell(from), ScreenOfRect(node), steps: 8);
        _host.Step(30);
    }

    /// <summary>Taps the middle of a node of the board screen, found by its path or, failing that, its name.</summary>
    public void TapBoardNode(string path) =>
        TapNode(Board?.Node ?? throw new InvalidOperationException("the board is not open"), path);

    /// <summary>The open popup whose root has component T, or null.</summary>
    public T? Popup<T>()
        where T : Orvane.Engine.Component =>
        _host
            .Scene.Roots.Where(r => !r.IsDestroyed)
            .SelectMany(r => r.GetComponentsInChildren<T>())
            .LastOrDefault(c => c.Node.ActiveInHierarchy && !c.Node.IsDestroyed);

    /// <summary>Taps the middle of a node found by its path or name under a root.</summary>
    public void TapNode(Node root, string path)
    {
        var node = root.Find(path) ?? root.FindDeep(path) ?? throw new InvalidOperationException("no node " + path);
        if (!node.ActiveInHierarchy)
            throw new InvalidOperationException(path + " is not shown");
        _host.TapWhenReady(ScreenOfRect(node), node);
        _host.Step(30);
    }

    /// <summary>Adds or takes away a counted resource, by its record id.</summary>
    public void Give(string strid, long amount)
    {
        var inventory = Factory.Get<Orvane.Game.Economy.IInventory>();
        var id = IdOf(strid);
        if (amount >= 0)
            inventory.Add(id, amount);
        else
            inventory.Spend(id, -amount);
    }

    /// <summary>How much of a counted resource the player holds, by its record id.</summary>
    public long Amount(string strid) => Factory.Get<Orvane.Game.Economy.IInventory>().Amount(IdOf(strid));

    // A record may carry an id of its own in place of its name's hash, as the player's level does.
    public uint IdOf(string strid) =>
        Factory.Get<Orvane.Records.IConfigs>().Find<ConfBase>(strid)?.id ?? Orvane.Records.ConfigHash.NumericId(strid);

    /// <summary>Steps frames while real time passes, for a peer over a real socket; false when time ran out.</summary>
    public bool RunReal(Func<bool> until, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            _host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>The proto names on one row, "." for an empty cell, as the designer writes them.</summary>
    public string Row(int y)
    {
        var names = new List<string>();
        for (var x = 0; x < Field.Width; x++)
        {
            var item = Field.At(EnumM2FieldLayer.Items, new M2Pos(x, y));
            names.Add(item is { IsEmpty: false, Proto: { } proto } ? Name(proto) : ".");
        }
        return string.Join(" ", names);
    }

    public ProtoM2Item? At((int x, int y) cell) =>
        Field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y)) is { IsEmpty: false } item ? item.Proto : null;

    /// <summary>Quits the way the window does and starts the game again on the same data folder.</summary>
    public void Restart(bool toBoard = true)
    {
        Quit();
        Start(toBoard);
    }

    /// <summary>Quits the way the window does: pause (which saves), then close; the data folder stays.</summary>
    public void Quit()
    {
        _host.World.SetPaused(true);
        _host.Dispose();
        // As the window's end of a run does, the quit waits for the preferences' last change to reach the disk.
        KeepPreferences();
    }

    /// <summary>
    /// Kills the game between two frames and starts it again on the same data folder: the new start finds the files
    /// exactly as they were at the kill, nothing that a quit would have written.
    /// </summary>
    public void KillAndStart(bool toBoard = false) => KillAndStart(FilesNow(), toBoard);

    /// <summary>
    /// The game's files as they are at this moment, for a kill that lands here, in the middle of the game's own work
    /// (a test takes them from inside a handler the game calls); <see cref="KillAndStart(FileSnapshot, bool)"/> then
    /// starts the game on them.
    /// </summary>
    public FileSnapshot FilesNow() => new(SnapshotGameFiles());

    /// <summary>The game's files at one moment, taken by <see cref="FilesNow"/>.</summary>
    public sealed class FileSnapshot(Dictionary<string, byte[]> files)
    {
        internal Dictionary<string, byte[]> Files { get; } = files;
    }

    /// <summary>Kills the game and starts it again on the files as they were when <paramref name="at"/> was taken.</summary>
    public void KillAndStart(FileSnapshot at, bool toBoard = false)
    {
        // The files as the kill leaves them; the old game is then closed, and whatever its closing wrote is undone.
        var files = at.Files;
        _host.Dispose();
        KeepPreferences();
        foreach (var file in GameFiles())
            if (!files.ContainsKey(file))
                File.Delete(file);
        foreach (var (file, bytes) in files)
            File.WriteAllBytes(file, bytes);
        Start(toBoard);
    }

    /// <summary>
    /// Kills the game and installs it again on the same device: the data folder keeps only the device's id, as a
    /// reinstalled game finds it, so the next start restores whatever the server holds for that device.
    /// </summary>
    public void KillAndReinstall(bool toBoard = false)
    {
        var files = SnapshotGameFiles();
        _host.Dispose();
        KeepPreferences();
        foreach (var file in GameFiles())
            File.Delete(file);
        foreach (var dir in Directory.EnumerateDirectories(_data))
            Directory.Delete(dir, recursive: true);
        foreach (var (file, bytes) in files)
            if (Path.GetFileName(file) == DeviceIdFile)
                File.WriteAllBytes(file, bytes);
        new Orvane.Core.FilePreferences(Path.Combine(_data, GameEntry.PreferencesFile)).SetInt(
            Orvane.Game.Tutorial.TutorialManager.DebugSkipAllKey,
            1
        );
        Start(toBoard);
    }

    private const string DeviceIdFile = "device.id";

    // The preferences reach their file beside the game: a snapshot takes them with every change made so far, and a
    // closed game's last changes land before the files of a kill are laid back, never after.
    internal static void KeepPreferences()
    {
        if (Orvane.Core.Prefs.Store is Orvane.Core.FilePreferences file)
            file.Flush(TimeSpan.FromSeconds(30));
    }

    // The game's saver may rename a temporary file away while the folder is read; a snapshot that saw a file vanish
    // is taken again, so it is always a state the folder was in at one moment.
    private Dictionary<string, byte[]> SnapshotGameFiles()
    {
        KeepPreferences();
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return GameFiles().ToDictionary(f => f, File.ReadAllBytes);
            }
            catch (IOException) when (attempt < 50)
            {
                Thread.Sleep(1);
            }
        }
    }

    // The running game holds its instance lock, which is no data.
    private IEnumerable<string> GameFiles() =>
        Directory
            .EnumerateFiles(_data, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != ".lock")
            .ToList();

    /// <summary>
    /// Starts the game again on the same data folder, after <see cref="Quit"/>; <paramref name="content"/> replaces the
    /// shipped content folder for this start.
    /// </summary>
    public void Start(bool toBoard = false, string? content = null)
    {
        Boot(content);
        if (toBoard)
            Play();
    }

    /// <summary>Tears the game layer down and builds it again inside the same process, as a restart signal does.</summary>
    public void RestartLayer()
    {
        _state.RestartGameNow();
        Settle(() => _state.GameLoop?.IsReady() == true, 600, "the relaunched game");
        _host.Step(10);
    }

    /// <summary>The board screens and lobby screens alive in the scene, old layers' included.</summary>
    public int LiveScreens => Existing<UIM2Screen>() + Existing<UIMainMenuScreen>();

    // Every scene and inactive objects too, so that a screen left behind anywhere is counted.
    private int Existing<T>()
        where T : Component =>
        _host
            .World.Scenes.SelectMany(s => s.Roots)
            .SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true))
            .Count(c => !c.IsDestroyed && !c.Node.IsDestroyed);

    /// <summary>Presses on a cell and moves away without letting go.</summary>
    public void HoldDrag((int x, int y) from, (int x, int y) to)
    {
        var a = ScreenOfCell(from);
        var b = ScreenOfCell(to);
        _host.PointerDown(a);
        _host.Step();
        for (var i = 1; i <= 8; i++)
        {
            _host.PointerMove(Vector2.Lerp(a, b, i / 8f));
            _host.Step();
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        KeepPreferences();
        if (_movedClock)
            TestClock.Device.Resume();
        Log.LogWriter = new ConsoleLogWriter();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException) { }
    }

    private static string Name(ProtoM2Item proto) => proto.strid[(proto.strid.LastIndexOf('/') + 1)..];

    private void Boot(string? contentRoot = null)
    {
        World.ResetProcessState();
        ExceptionHandling.ResetForTests();
        FatalErrorUI.ResetForTests();
        // The sound manager's state is process-wide, as a fresh process would have it.
        Orvane.Game.Sounds.Sound.ResetState();
        EventBus.ClearSubscriptions();
        _host = new HeadlessHost(_size.Width, _size.Height) { WaitsForAnswers = WaitsForAnswers };
        Log.LogWriter = new CollectingLog(_errors, _lines);
        SynchronizationContext.SetSynchronizationContext(_host.World.Context);
        var content = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        var start = GameEntry.StartAsync(
            _host.World,
            new GameStart(
                content,
                _data,
                Developer: _developer,
                Seed: _seed,
                ReadAhead: _assetCache is null ? null : ContentReadAhead.Start(content, _assetCache)
            )
        );
        if (AnswerUnreadableSave(start))
            return;
        AcceptAgreementIfAsked(start);
        Settle(() => start.IsCompleted, 600, "the game's start");
        start.GetAwaiter().GetResult();
        _state = _host.World.PersistentScene.Roots.Select(r => r.GetComponent<PlayState>()).First(s => s is not null)!;
        if (_state.IsFatalStopped)
            throw new InvalidOperationException("the game stopped at start: " + string.Join("; ", _errors));
        _host.Step(10);
    }

    /// <summary>Whether the last start told the player that the save could not be read.</summary>
    public bool ToldSaveUnreadable { get; private set; }

    /// <summary>What the player does when told the save cannot be read: start over, or close the game there.</summary>
    public bool StartOverWhenSaveUnreadable { get; set; } = true;

    // True when the player closed the game at the message, so that the start never ends.
    private bool AnswerUnreadableSave(Task start)
    {
        ToldSaveUnreadable = false;
        Settle(
            () =>
                start.IsCompleted
                || AskedToStartOver() != null
                || Live<Orvane.Game.Agreement.AgreementViewModelHolder>().Any(),
            600,
            "the game's start"
        );
        if (AskedToStartOver() is not { } screen)
            return false;
        ToldSaveUnreadable = true;
        _host.Step(30);
        if (!StartOverWhenSaveUnreadable)
        {
            Quit();
            return true;
        }
        TapNode(screen.Node, "Sheet/Buttons/Ok");
        return false;
    }

    private Orvane.Game.Content.UIInfoScreen? AskedToStartOver() =>
        Live<Orvane.Game.Content.UIInfoScreen>().FirstOrDefault(s => s.ButtonText.Value == "Start a new game");

    // A new player is asked to accept the terms before the start-up goes on, and taps Accept as a player would.
    private void AcceptAgreementIfAsked(Task start)
    {
        Settle(
            () => start.IsCompleted || Live<Orvane.Game.Agreement.AgreementViewModelHolder>().Any(),
            600,
            "the game's start"
        );
        if (start.IsCompleted)
            return;
        _host.Step(30);
        TapNode(Live<Orvane.Game.Agreement.AgreementViewModelHolder>().First().Node, "Accept");
    }

    /// <summary>The screen point over a cell's centre.</summary>
    public Vector2 ScreenOfCell((int x, int y) cell)
    {
        var world = Board!.FieldView!.TileGrid.GridPosToUIPos(new M2Pos(cell.x, cell.y));
        return _host.World.Camera.WorldToScreen(world);
    }

    public Vector2 ScreenOfRect(Node node) =>
        _host.World.Camera.WorldToScreen(new Vector3(node.GetComponent<RectTransform>()!.WorldRect.Center, 0));

    /// <summary>Keeps the game's warnings and errors for the test to look at; network answers may log off the loop.</summary>
    /// <summary>
    /// A list the log writer fills from any thread, read under the lock it writes under: a count or an item is read
    /// as it stands, and a walk goes over a copy taken at its start.
    /// </summary>
    private sealed class LockedView(List<string> list) : IReadOnlyList<string>
    {
        public int Count
        {
            get
            {
                lock (list)
                    return list.Count;
            }
        }

        public string this[int index]
        {
            get
            {
                lock (list)
                    return list[index];
            }
        }

        public IEnumerator<string> GetEnumerator()
        {
            string[] copy;
            lock (list)
                copy = [.. list];
            return ((IEnumerable<string>)copy).GetEnumerator();
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    internal sealed class CollectingLog(List<string> errors, List<string>? lines = null) : ILogWriter
    {
        private void Add(string line)
        {
            lock (errors)
                errors.Add(line);
            Keep(line);
        }

        private void Keep(string? line)
        {
            if (lines is null)
                return;
            lock (lines)
                lines.Add(line ?? "");
        }

        public void Debug(string? text) => Keep(text);

        public void Debug(string? text, params object?[] args) => Keep(Format(text, args));

        public void Info(string? text) => Keep(text);

        public void Info(string? text, params object?[] args) => Keep(Format(text, args));

        private static string Format(string? text, object?[] args)
        {
            try
            {
                return string.Format(text ?? "", args);
            }
            catch (FormatException)
            {
                return text ?? "";
            }
        }

        // The trusted clock says on every fresh data folder that it has no saved offset to trust; that is a test's
        // normal start, not a fault of the game.
        public void Warn(string? text)
        {
            if (text?.StartsWith("[WallClock]", StringComparison.Ordinal) == true)
                Keep("warning: " + text);
            else
                Add("warning: " + text);
        }

        public void Warn(string? text, params object?[] args) => Warn(string.Format(text ?? "", args));

        public void Error(string? text) => Add("error: " + text);

        public void Error(string? text, params object?[] args) => Error(string.Format(text ?? "", args));

        public void Fatal(string? text) => Add("fatal: " + text);

        public void Exception(Exception exception) => Add("exception: " + exception);
    }
}
