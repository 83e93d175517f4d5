using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Agreement;
using Orvane.Game.Board.Screen;
using Orvane.Game.Comic;
using Orvane.Game.Economy;
using Orvane.Game.Lobby;
using Orvane.Game.Quests.View;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Shell.States;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Tirra.Bench.Game;

/// <summary>
/// The whole game on a fresh data folder, stepped by the caller one frame at a time and played through pointer input
/// only: the same start as the window's, with a frame loop the figures can time.
/// </summary>
sealed class PlayedGame : IDisposable
{
    const string Energy = "@item/stocks/energy";
    const string Coins = "@item/stocks/coin";

    readonly string _data;
    readonly bool _ownData;
    readonly Action _frame;
    readonly Random _random = new(11);

    /// <summary>A new game in a folder of its own, or the game kept in the folder given.</summary>
    public PlayedGame(
        World world,
        string contentRoot,
        Action frame,
        string? dataFolder = null,
        bool returning = false,
        ContentReadAhead? reading = null
    )
    {
        _ownData = dataFolder is null;
        _data = dataFolder ?? Path.Combine(Path.GetTempPath(), "tirra-bench-" + Guid.NewGuid().ToString("N"));
        World = world;
        _frame = frame;
        SynchronizationContext.SetSynchronizationContext(world.Context);
        var started = GameEntry.StartAsync(
            world,
            new GameStart(contentRoot, _data, Developer: false, ReadAhead: reading)
        );
        AcceptTerms(started);
        RunUntil(() => started.IsCompleted && Lobby is not null, 3000, "the lobby");
        started.GetAwaiter().GetResult();
        // A returning player has read the comic already; a new one reads it before anything else.
        if (!returning)
            ReadComic();
    }

    // A new player accepts the terms first, as a player would, with a tap on Accept.
    void AcceptTerms(Task started)
    {
        RunUntil(() => started.IsCompleted || Live<AgreementViewModelHolder>().Any(), 3000, "the terms");
        if (started.IsCompleted)
            return;
        Step(30);
        var accept = Live<AgreementViewModelHolder>().First().Node.FindDeep("Accept")!;
        TapScreen(ScreenOfRect(accept));
    }

    // Then the intro comic, a tap a slide, until it closes.
    void ReadComic()
    {
        for (var i = 0; i < 300 && !Live<UIComixScreen>().Any(); i++)
            Step();
        Step(40);
        for (var tap = 0; tap < 20 && Live<UIComixScreen>().FirstOrDefault() is { } comic; tap++)
        {
            TapScreen(ScreenOfRect(comic.Node.FindDeep("Backdrop") ?? comic.Node));
            Step(10);
        }
        RunUntil(() => !Live<UIComixScreen>().Any(), 600, "the end of the comic");
    }

    /// <summary>
    /// Plays the first lesson through as a new player does, following where it points: to the beach, the pair it
    /// shows merged, its generator tapped, then play until an order is ready and its card is pressed, home to the
    /// town, and there the first mission built with the order's coins, its scene watched to the end. A player who has
    /// done this is a returning one: the next start goes straight to the town.
    /// </summary>
    public void FinishFirstLesson()
    {
        var lesson = Factory.Get<IConfigs>().Get<ProtoTutorial>(LobbyState.IntroTutorialId).id;
        var lessons = Factory.Get<TutorialManager>();
        if (Board is null)
            GoToBoard();
        // Only what the lesson points at answers, so every move is tried each time: those it is not teaching do nothing.
        for (var move = 0; move < 200 && !lessons.IsComplete(lesson); move++)
        {
            if (lessons.GetStep(lesson) >= LessonSendsHome)
            {
                // The order's coins pay for the mission; the player goes home once they are in the purse.
                var quests = Factory.Get<Orvane.Game.Quests.QuestsManager>();
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!quests.IsReady.Value && waited.Elapsed.TotalSeconds < 10)
                {
                    Step(10);
                    Thread.Sleep(10);
                }
                // The lesson keeps the player on the board until the coins pay for the mission: a shortfall here is
                // the game's fault, and the figures stop on it rather than paper over it.
                if (!quests.IsReady.Value && quests.CurMission is { } mission)
                    throw new InvalidOperationException(
                        $"the first lesson sent the player home with {quests.MoneyBalance} of the first mission's {mission.PriceMoney} coins"
                    );
                GoHome();
                BuildFirstMission();
                break;
            }
            Give(Energy, 2);
            if (TutorialBoard.ReadyOrder(Board) is { } card)
            {
                TapScreen(ScreenOfRect(card.ArrowTarget ?? card.Node));
                Step(30);
            }
            if (Factory.Find<M2MergeRule>() is { } rule && TutorialBoard.MergePair(Board, rule) is var (from, to))
                if (!from.IsNone())
                    DragCell(from, to);
            Step(20);
            if (TutorialBoard.Generator(Board) is var generator && !generator.IsNone())
                TapCell(generator);
            Step(20);
        }
        RunUntil(
            () => lessons.IsComplete(lesson),
            600,
            $"the end of the first lesson (at its step {lessons.GetStep(lesson)})"
        );
    }

    // In town the lesson points at the mission card, and in the mission's window at its Build button; the scene that
    // follows is watched through, a tap on its Next each line.
    void BuildFirstMission()
    {
        RunUntil(() => Lobby?.Node.Find("Ui/Quest") is { ActiveInHierarchy: true }, 600, "the mission card");
        Step(60);
        TapScreen(ScreenOfRect(Lobby!.Node.Find("Ui/Quest")!));
        RunUntil(() => QuestScreen is not null, 300, "the mission window");
        var scenes = Factory.Get<CutscenePlayer>();
        // The window's button answers once the window has opened and the lesson's hand has come to it. Some of the
        // way waits on real time (the delivery's coins are paid off the frame loop), so a headless game, whose frames
        // take no time, is given some: up to a minute, which a machine under heavy load can take.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; waited.Elapsed.TotalSeconds < 60 && (scenes.IsPlaying || QuestScreen is not null); i++)
        {
            Step(20);
            Thread.Sleep(20);
            if (OpenScene()?.Find("Next") is { ActiveInHierarchy: true } next)
                TapScreen(ScreenOfRect(next));
            else if (scenes.IsPlaying)
                TapScreen(new Vector2(20, 20));
            else if (i % 4 == 3 && QuestScreen?.Node.Find("Sheet/Body/Build") is { ActiveInHierarchy: true } build)
                TapScreen(ScreenOfRect(build));
        }
        RunUntil(
            () => !scenes.IsPlaying && QuestScreen is null,
            600,
            $"the end of the first mission's scene (lesson step {Factory.Get<TutorialManager>().GetStep(Factory.Get<IConfigs>().Get<ProtoTutorial>(LobbyState.IntroTutorialId).id)}, Build {(QuestScreen?.Node.Find("Sheet/Body/Build") is { } b ? (b.ActiveInHierarchy ? "shown" : "hidden") : "absent")}, scene {(scenes.IsPlaying ? "playing" : "not playing")}, ready {QuestScreen?.CompleteButton?.Interactable}, progress {QuestScreen?.ProgressText.Value})"
        );
    }

    string OpenWindows() =>
        string.Join(
            ", ",
            Factory
                .Get<Orvane.UIKit.Windows.UI>()
                .Windows.Select(w => w.Wnd)
                .Where(w => w.HasVisuals())
                .Select(w => w.GetType().Name)
        );

    UIQuestScreen? QuestScreen => Live<UIQuestScreen>().FirstOrDefault();

    Node? OpenScene() =>
        Factory
            .Get<Orvane.UIKit.Windows.UI>()
            .Windows.Select(w => w.Wnd)
            .OfType<UIFromConfWindow<CutscenePlayer>>()
            .FirstOrDefault(w => w.HasVisuals())
            ?.Visuals;

    public World World { get; }

    public bool ComicOpen => Live<UIComixScreen>().Any();

    public UIMainMenuScreen? Lobby => Live<UIMainMenuScreen>().FirstOrDefault();

    public UIM2Screen? Board => Live<UIM2Screen>().FirstOrDefault();

    M2FieldItem Field => Board?.M2E?.FieldItem ?? throw new InvalidOperationException("the board is not open");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _frame();
    }

    // The first lesson's last step: the order is delivered, and it waits for the player to go home.
    const int LessonSendsHome = 4;

    /// <summary>Presses the board's Home button and waits for the town.</summary>
    public void GoHome()
    {
        var home = (Board ?? throw new InvalidOperationException("not on the board")).Node.Find("BoardHud/Home")!;
        TapScreen(ScreenOfRect(home));
        RunUntil(() => Lobby is { IsDestroyed: false } && Board is null, 1200, "the town");
        Step(30);
    }

    /// <summary>Presses the lobby's Play button and waits for the board.</summary>
    public void GoToBoard()
    {
        var play = (Lobby ?? throw new InvalidOperationException("not in the lobby")).Node.Find("Ui/Play")!;
        // A lesson opening in the town holds every tap until its overlay is up, so an unanswered tap is tried again.
        for (var tap = 0; tap < 10 && Board is null; tap++)
        {
            TapScreen(ScreenOfRect(play));
            for (var i = 0; i < 120 && Board is null; i++)
                Step();
        }
        RunUntil(() => Board is not null, 1200, "the board");
        Step(60);
    }

    /// <summary>The board's cells that hold an item, and all its cells.</summary>
    public (int Filled, int Cells) CountCells()
    {
        var cells = Cells().ToList();
        return (cells.Count(c => ItemAt(c) is not null), cells.Count);
    }

    /// <summary>
    /// Taps generators, with energy topped up, until no cell of the board is empty, as a player fills it; a board left
    /// with an empty cell is an error, so that a figure said to be of a full board is of one. The energy spent moves
    /// the day's events on, and a window one of them opens over the board (a stage reached, its rewards) would take
    /// the taps meant for the board: it is sent away first, as a player sends it away.
    /// </summary>
    public void FillBoard()
    {
        for (var taps = 0; taps < 400 && EmptyCells().Any(); taps++)
        {
            if (TopWindow() is not null)
                SettleWindows();
            Give(Energy, 10);
            var generators = Generators().ToList();
            if (generators.Count == 0)
                throw new InvalidOperationException("the board has no generator to tap");
            TapCell(generators[taps % generators.Count]);
            Step(20);
        }
        if (CountCells() is var (filled, cells) && filled < cells)
            throw new InvalidOperationException(
                $"the board was filled to {filled} of its {cells} cells only (open windows: {OpenWindows()})"
            );
    }

    // The buttons a player looks for to send a window away, in the order they are tried.
    static readonly string[] CloseButtons = ["Close", "Claim", "Collect", "Continue", "Ok", "Next", "Reject"];

    // Up in the corner, beside a window: a tap on its dimmed backdrop, or anywhere on a window that asks for a tap.
    static readonly Vector2 Beside = new(6, 6);

    /// <summary>
    /// Lets the game settle as a returning player's does before they rest: the windows that open by themselves (a
    /// stage of an event reached, its rewards, a new level) are waited for, the popup queue's pause between them
    /// included, and each is sent away as a player sends it away, with a tap on its close or claim button, or beside
    /// it when it has none; one that goes by itself is waited out. The town's and the board's screens stay, and so
    /// does the first lesson's overlay. The windows sent away are kept by name for <see cref="TakeSentAway"/>. A window
    /// that no tap sends away is an error: the figure after it would be of a window, not of rest.
    /// </summary>
    public void SettleWindows(int maxFrames = 7200)
    {
        // Quiet once nothing has stood over the screen and nothing has waited in the queue for a second.
        for (int frame = 0, quiet = 0; frame < maxFrames && quiet < 60; )
        {
            if (TopWindow() is not { } top)
            {
                quiet = PopupsWaiting() ? 0 : quiet + 1;
                Step();
                frame++;
                continue;
            }
            quiet = 0;
            // Opened in full before it is tapped, as a player waits for it to land.
            Step(30);
            frame += 30;
            var name = WindowName(top);
            for (var tap = 0; tap < 12 && Standing(top); tap++)
            {
                var button = top.Visuals is { } visuals
                    ? CloseButtons.Select(b => Named(visuals, b)).FirstOrDefault(n => n is not null)
                    : null;
                // A button first; a window without one, or whose button has not answered, is tapped beside.
                TapScreen(button is not null && tap % 2 == 0 ? ScreenOfRect(button) : Beside);
                frame += 2;
                // Given time to play itself away before the next tap.
                for (var wait = 0; wait < 60 && Standing(top); wait++, frame++)
                    Step();
            }
            for (var wait = 0; wait < 600 && Standing(top); wait++, frame++)
                Step();
            if (Standing(top))
                throw new InvalidOperationException($"{name} stood over the screen through every tap");
            _sentAway.Add(name);
        }
        if (TopWindow() is { } left)
            throw new InvalidOperationException(
                $"the game did not settle in {maxFrames} frames: {WindowName(left)} stands"
            );
    }

    readonly List<string> _sentAway = [];

    /// <summary>The windows sent away since the last look, by name, in the order they came; and forgets them.</summary>
    public string[] TakeSentAway()
    {
        var names = _sentAway.ToArray();
        _sentAway.Clear();
        return names;
    }

    Orvane.UIKit.Windows.UIWindowBase? TopWindow() =>
        Factory
            .Get<Orvane.UIKit.Windows.UI>()
            .Windows.Select(w => w.Wnd)
            .LastOrDefault(w =>
                w.HasVisuals() && w is not UIMainMenuWindow and not UIM2Window and not UIFromConfWindow<UITutorial>
            );

    bool Standing(Orvane.UIKit.Windows.UIWindowBase window) =>
        window.HasVisuals() && Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Any(w => w.Wnd == window);

    // A popup playing, or one waiting that the screen now open may show: one waiting for the other screen stays.
    bool PopupsWaiting()
    {
        var queue = Factory.Get<Orvane.UIKit.Popups.UIContext>();
        // A held queue, as the first lesson holds it, shows nothing until it is let go.
        if (queue.Hold && !queue.IsPlaying)
            return false;
        var screen = Board is not null ? (int)EnumUIContextItemFlags.M2 : (int)EnumUIContextItemFlags.Lobby;
        return queue.IsPlaying
            || queue.Items.Any(i => (i.Flags & (screen | Orvane.UIKit.Popups.UIContextFlags.AnyState)) != 0);
    }

    static string WindowName(Orvane.UIKit.Windows.UIWindowBase window) =>
        window.Meta?.Prefab is { Length: > 0 } prefab ? prefab : window.GetType().Name;

    static Node? Named(Node root, string name) =>
        root.GetComponentsInChildren<RectTransform>()
            .Select(r => r.Node)
            .FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>
    /// Saves four times, as the minute's autosave does. The saves take turns with two kept states, and a kept state
    /// grows its lists to the rows it last held when it is reused; after a fill each of the two grows once, at its
    /// first reuse: a cost of the fill, paid here so that the idle frames after it see only what every autosave costs.
    /// </summary>
    public void SaveUntilSettled()
    {
        var save = Factory.Get<ILocalSave>();
        for (var i = 0; i < 4; i++)
            save.SaveLocal();
    }

    /// <summary>One move of a patient player: merge an equal pair if there is one, else tap a generator.</summary>
    public void PlayOneMove()
    {
        if (MergeablePair() is { } pair)
            DragCell(pair.From, pair.To);
        else if (Generators().ToList() is { Count: > 0 } generators)
        {
            Give(Energy, 2);
            TapCell(generators[_random.Next(generators.Count)]);
        }
    }

    /// <summary>
    /// The live events running now whose icon the board shows, each by its name, its type and its state. A type is the
    /// slot an event takes among events of its kind; a score event such as the festival has none (NONE), so its type
    /// is left out.
    /// </summary>
    public string[] ActiveEvents() =>
        [
            .. Factory
                .Get<IActivityManager>()
                .Activities.Where(a => a.FindImplementation<ActivityM2IconPart>() is { } icon && icon.IsVisible())
                .Select(a =>
                    (a.Proto.name is { Length: > 0 } name ? name : a.Proto.strid)
                    + (a.ActivityType == EnumActivityType.NONE ? $" ({a.State})" : $" ({a.ActivityType}, {a.State})")
                ),
        ];

    /// <summary>A service of the running game.</summary>
    public T Get<T>()
        where T : class => Factory.Get<T>();

    void Give(string strid, long amount) =>
        Factory.Get<IInventory>().Add(Orvane.Records.ConfigHash.NumericId(strid), amount);

    IFactory Factory =>
        World.PersistentScene.Roots.Select(r => r.GetComponent<PlayState>()).First(s => s is not null)!.Factory
        ?? throw new InvalidOperationException("no game layer");

    IEnumerable<M2Pos> Cells()
    {
        for (var y = 0; y < Field.Height; y++)
        for (var x = 0; x < Field.Width; x++)
            if (Field.IsValid(EnumM2FieldLayer.Items, new M2Pos(x, y)))
                yield return new M2Pos(x, y);
    }

    IM2Item? ItemAt(M2Pos pos) => Field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item ? item : null;

    IEnumerable<M2Pos> EmptyCells() => Cells().Where(c => ItemAt(c) is null);

    IEnumerable<M2Pos> Generators() => Cells().Where(c => ItemAt(c)?.Proto is ProtoM2ItemSpawner);

    // A pair of equal items, picked at random so that a pair at the top of its chain does not hold the player up.
    (M2Pos From, M2Pos To)? MergeablePair()
    {
        var pairs = Cells()
            .Where(c => ItemAt(c)?.Proto is { } proto && proto is not ProtoM2ItemSpawner)
            .GroupBy(c => ItemAt(c)!.Proto!)
            .Where(g => g.Count() >= 2)
            .Select(g => (From: g.First(), To: g.Skip(1).First()))
            .ToList();
        return pairs.Count == 0 ? null : pairs[_random.Next(pairs.Count)];
    }

    void TapCell(M2Pos cell) => TapScreen(ScreenOfCell(cell));

    void TapScreen(Vector2 at)
    {
        World.Input.Feed(new RawPointerEvent(RawPointerKind.Down, 0, at));
        Step();
        World.Input.Feed(new RawPointerEvent(RawPointerKind.Up, 0, at));
        Step();
    }

    void DragCell(M2Pos from, M2Pos to)
    {
        var a = ScreenOfCell(from);
        var b = ScreenOfCell(to);
        World.Input.Feed(new RawPointerEvent(RawPointerKind.Down, 0, a));
        Step();
        for (var i = 1; i <= 8; i++)
        {
            World.Input.Feed(new RawPointerEvent(RawPointerKind.Move, 0, Vector2.Lerp(a, b, i / 8f)));
            Step();
        }
        World.Input.Feed(new RawPointerEvent(RawPointerKind.Up, 0, b));
        Step();
    }

    Vector2 ScreenOfCell(M2Pos cell) => World.Camera.WorldToScreen(Board!.FieldView!.TileGrid.GridPosToUIPos(cell));

    Vector2 ScreenOfRect(Node node) =>
        World.Camera.WorldToScreen(new Vector3(node.GetComponent<RectTransform>()!.WorldRect.Center, 0));

    IEnumerable<T> Live<T>()
        where T : Component =>
        World
            .ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<T>())
            .Where(c => !c.IsDestroyed && !c.Node.IsDestroyed);

    void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            _frame();
        if (!condition())
            throw new InvalidOperationException(
                $"the game did not reach {what} in {maxFrames} frames (open windows: {OpenWindows()})"
            );
    }

    public void Dispose()
    {
        if (!_ownData)
            return;
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException) { }
    }
}
