using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// A player of many days: a few sessions a day, each a stretch of board play with a look at every event in the town
/// and beside the board, the events' windows played through their own buttons, and the nights slept. Time between
/// sessions passes on the virtual clock, in steps short enough for the game's timers to see each boundary.
/// </summary>
public sealed class CalendarPlayer
{
    /// <summary>The hours of the day, UTC, at which the player opens the game.</summary>
    public static readonly int[] SessionHours = [8, 13, 19];

    // What a player presses in an event's window, most wanted first: take what is ready, take part, go on, close.
    private static readonly string[] Wanted =
    [
        "Claim",
        "Collect",
        "Activation",
        "Start",
        "Play",
        "Go",
        "Continue",
        "Ok",
        "Next",
        "Close",
    ];

    private readonly TestGame _game;
    private readonly AutoPlayer.VirtualClock _clock;
    private readonly AutoPlayer _player;
    private readonly List<string> _trace = [];

    /// <summary>Told every step of the play as it is taken, for whoever compares two plays of the same start.</summary>
    public Action<string>? Traced { get; set; }

    private void Note(string step)
    {
        _trace.Add(step);
        Traced?.Invoke(step);
    }

    private IActivity? _inWindowOf;
    private UIWindowBase? _lastWindow;
    private Dictionary<Node, int> _presses = [];
    private int _windowPresses;
    private readonly Dictionary<(IActivity, bool), long> _visited = [];

    public CalendarPlayer(TestGame game, AutoPlayer.VirtualClock clock)
    {
        _game = game;
        _clock = clock;
        _player = new AutoPlayer(game, clock)
        {
            WaitsForEnergy = false,
            CollectsFinds = true,
            UsesBoosters = true,
            SparesEnergy = true,
            Operate = OperateWindow,
        };
        _player.Traced = step => Traced?.Invoke(step);
        game.Host.FrameSeconds = FrameSeconds;
        Ledger = new EventLedger(game.Factory, () => clock.CalcTimeStampNow());
        Plays =
        [
            new FairPlay(this),
            new ThunderPlay(this),
            new RushPlay(this),
            new RiverPlay(this),
            new SprintPlay(this),
            new GullPostPlay(this),
            new FestivalPlay(this),
        ];
    }

    public TestGame Game => _game;

    public AutoPlayer.VirtualClock Clock => _clock;

    /// <summary>The events played beyond their windows' buttons, asked in turn.</summary>
    public IReadOnlyList<IEventPlay> Plays { get; }

    public AutoPlayer Player => _player;

    /// <summary>
    /// The length of a frame on the player's device: a slower frame rate than a desktop's, at which the game's
    /// shows and flights take the same time in fewer frames.
    /// </summary>
    public const double FrameSeconds = 0.1;

    public EventLedger Ledger { get; }

    /// <summary>
    /// The gestures a session plays at most while the story is still being told, and after: an engaged player gives a
    /// sitting up to a hundred gestures once the story is done, while the board has something to do, and so delivers
    /// some twenty orders a day at three sittings, enough to walk the season's track by its last week.
    /// </summary>
    public int StoryMoves { get; set; } = 260;

    public int LaterMoves { get; set; } = 100;

    // A sitting ends once the board has offered nothing worth doing for this many looks in a row.
    private const int IdleLooks = 5;

    /// <summary>The hours of the day, UTC, at which this player opens the game: a lighter player comes less often.</summary>
    public IReadOnlyList<int> Hours { get; set; } = SessionHours;

    /// <summary>How long the player leaves an event's window unopened, once the event's run was looked at.</summary>
    public long VisitEvery { get; set; } = 20 * 3600;

    /// <summary>
    /// A player's own choice on a window, asked before the usual buttons with the buttons one may press: the button to
    /// press, or none for the usual choice. A game with a store and a sign-in buys and signs in through it.
    /// </summary>
    public Func<UIWindowBase, IReadOnlyList<Node>, Node?>? Prefer { get; set; }

    /// <summary>Waits out a window busy with the world outside the game (a payment, a sign-in); true when it waited.</summary>
    public Func<UIWindowBase, bool>? WaitOut { get; set; }

    /// <summary>Things the player met that a player should never meet: a window that would not go, a dead end.</summary>
    public List<string> DeadEnds { get; } = [];

    public long Now => _clock.CalcTimeStampNow();

    /// <summary>Told a line at the end of each day played: the day, the level, the running events.</summary>
    public Action<string>? Progress { get; set; }

    /// <summary>
    /// Binds <paramref name="clock"/> as the game's time into every game layer built until the result is disposed: a
    /// game made after this call, offline or against a server, runs on the virtual clock. Until then the content's
    /// bundles are read on the frame loop too, and each frame waits for the server's answers the game awaits, so that
    /// a load ends, and an answer lands, on the same frame at every sitting of the play.
    /// </summary>
    public static IDisposable BindClock(AutoPlayer.VirtualClock clock)
    {
        void Bind(IFactory factory)
        {
            factory.Bind<GameTime>(clock);
            factory.Bind<ITimeProvider>(new SharedTimeProvider(clock));
        }
        Orvane.Game.Shell.FactoryBinding.FeatureGroups.Add(Bind);
        var inline = Orvane.Content.AssetBundle.ReadsInline;
        Orvane.Content.AssetBundle.ReadsInline = true;
        var answers = TestGame.WaitsForAnswers;
        TestGame.WaitsForAnswers = true;
        return new Unbind(() =>
        {
            Orvane.Game.Shell.FactoryBinding.FeatureGroups.Remove(Bind);
            Orvane.Content.AssetBundle.ReadsInline = inline;
            TestGame.WaitsForAnswers = answers;
        });
    }

    private sealed class Unbind(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Plays the given number of days from the clock's start, a few sessions a day.</summary>
    public void PlayDays(int days, Action<int>? afterDay = null)
    {
        var first = _clock.Start - _clock.Start % 86400;
        // A new player plays as soon as the game is installed, whatever the hour.
        Session();
        for (var day = 0; day < days; day++)
        {
            foreach (var hour in Hours)
            {
                var at = first + day * 86400L + hour * 3600L;
                if (at < Now)
                    continue;
                Sleep(at);
                Session();
            }
            afterDay?.Invoke(day);
            var open = OpenOrders();
            var energy = _game.Amount("@item/stocks/energy");
            Days.Add(new Day(day + 1, _player.OrdersDelivered - _ordersBefore, open, energy));
            // A day without an order delivered, though orders were open and energy held, is told with the board as
            // it stands and the player's last gestures.
            if (_player.OrdersDelivered == _ordersBefore && open > 0 && energy > 0)
                Progress?.Invoke(
                    $"day {day + 1} delivered no order:{Environment.NewLine}{Fingerprint()}{Environment.NewLine}"
                        + _player.LastSteps()
                );
            _ordersBefore = _player.OrdersDelivered;
            Progress?.Invoke(
                $"day {day + 1}: level {_game.Amount("@item/progress/level")}, {_player.MissionsBuilt} missions, "
                    + $"{_player.OrdersDelivered} orders, {_game.Amount("@item/stocks/energy")} energy, "
                    + $"{_player.BoostersUsed} boosters used, "
                    + $"events {string.Join(",", Ledger.Events.Values.Where(e => e.Runs.Count > 0).Select(e => e.Name + (e.CompletedAt is null ? "" : "*")))}"
                    + Season()
            );
        }
        Sleep(first + days * 86400L);
        Ledger.Look();
    }

    private int _ordersBefore;
    private List<string> _lastBoard = [];

    /// <summary>A day played: the orders delivered in it, and the orders open and the energy held at its end.</summary>
    public readonly record struct Day(int Number, int Delivered, int Open, long Energy);

    /// <summary>Every day played, in order.</summary>
    public List<Day> Days { get; } = [];

    private int OpenOrders() =>
        _game.Factory.Get<Orvane.Game.Orders.OrdersPersistent>().Generator?.PAZ.Count(o => o.IsActive()) ?? 0;

    // Where the running season stands: its stage, the points towards the next, and whether the boost is held.
    private string Season() =>
        _game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SEASON_PASS)
            ?.FindImplementation<Orvane.Game.Activities.SeasonPass.ActivitySeasonPass>()
            is { } season
            ? $"; season stage {season.CurrentStageNumber.Value}, {season.CurrentProgress.Value} points, {season.PendingProgress} pending"
                + (season.HasTokenBoost.Value ? ", boosted" : "")
            : "";

    /// <summary>The wall-clock time the play took, asleep, at the board and in the events' windows.</summary>
    public System.Diagnostics.Stopwatch Asleep { get; } = new();

    public System.Diagnostics.Stopwatch InWindows { get; } = new();

    public System.Diagnostics.Stopwatch Playing { get; } = new();

    /// <summary>Lets virtual time pass up to a stamp, a few frames every twenty minutes.</summary>
    public void Sleep(long until)
    {
        Asleep.Start();
        while (Now < until)
        {
            _clock.Skip(Math.Min(1200, until - Now));
            _game.Host.Step(2);
            Ledger.Look();
        }
        Asleep.Stop();
        Check("asleep");
    }

    /// <summary>One sitting: the town's events, board play, the board's events.</summary>
    public void Session()
    {
        _player.Wait(0.5);
        Ledger.Look();
        Settle();
        // The town's events stand in the town: a player back at the board from the last sitting goes home to see them.
        if (_game.Board is not null)
            _player.GoHome();
        if (_game.Lobby is not null && _game.Board is null)
            VisitLobbyIcons();
        var moves = _player.AllChaptersDone ? LaterMoves : StoryMoves;
        var idle = 0;
        for (var i = 0; i < moves; i++)
        {
            var before = _player.PlayTime;
            Playing.Start();
            try
            {
                _player.Step();
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException(
                    $"{e.Message}; windows pressed {string.Join("; ", _trace.TakeLast(12))}"
                );
            }
            finally
            {
                Playing.Stop();
            }
            Ledger.Played(_player.PlayTime - before);
            Ledger.Look();
            idle = _player.Idle ? idle + 1 : 0;
            if (_player.OutOfEnergy || idle >= IdleLooks)
                break;
        }
        if (_game.Board is not null)
        {
            _lastBoard = Enumerable.Range(0, _game.Field.Height).Select(_game.Row).ToList();
            _lastBoard.Add(_player.Weighing());
        }
        if (_game.Board is not null)
            VisitBoardIcons();
        Settle();
        Ledger.Reconcile("at the end of a session");
        Check("at the end of a session");
        foreach (var play in Plays)
            play.AfterSession();
        // The player puts the phone down in the town: a board left open would run the clocks of orders that arrive
        // in the night (a timed order from midnight would run out before the morning's sitting).
        if (_game.Board is not null)
        {
            _player.GoHome();
            Settle();
        }
    }

    /// <summary>Taps every event icon of the town in turn and plays the window it opens.</summary>
    public void VisitLobbyIcons()
    {
        var seen = new HashSet<IActivity>();
        var turned = 0;
        for (var round = 0; round < 30; round++)
        {
            if (_game.Lobby is not { } lobby || _game.Board is not null)
                return;
            var next = lobby
                .Node.GetComponentsInChildren<UILobbyActivityIconManager>()
                .SelectMany(m => m.Entries)
                .FirstOrDefault(e =>
                    !seen.Contains(e.Activity)
                    && e.Icon!.Find("Pivot") is { ActiveInHierarchy: true }
                    && Due(e.Activity, board: false)
                );
            if (next is null)
            {
                // The icons that do not fit wait behind More: a player turns the page to reach them.
                var paged = lobby
                    .Node.GetComponentsInChildren<EventIconColumns>()
                    .FirstOrDefault(c => c.PageCount > 1 && c.More is { ActiveInHierarchy: true });
                if (paged is null || turned >= paged.PageCount - 1)
                    return;
                turned++;
                _player.TapNode(paged.More!);
                Settle();
                continue;
            }
            seen.Add(next.Activity);
            Visit(next.Activity, next.Icon!.Find("Pivot")!);
        }
    }

    /// <summary>Taps every event icon beside the board in turn and plays the window it opens.</summary>
    public void VisitBoardIcons()
    {
        var seen = new HashSet<IActivity>();
        for (var round = 0; round < 30; round++)
        {
            if (_game.Board is not { } board)
                return;
            var next = board
                .Node.GetComponentsInChildren<UIM2ActivityIconManager>()
                .SelectMany(m => m.Icons)
                .FirstOrDefault(e =>
                    e.Icon is not null
                    && !seen.Contains(e.Activity)
                    && e.Icon.Find("Pivot") is { ActiveInHierarchy: true }
                    && Due(e.Activity, board: true)
                );
            if (next is null)
                break;
            seen.Add(next.Activity);
            Visit(next.Activity, next.Icon!.Find("Pivot")!);
        }
        // The generator power has no icon of its own: its badge stands in the board's corner once a mode is open.
        if (
            _game.Board?.Node.Find("BoardHud/GeneratorMultiplier/Badge") is { ActiveInHierarchy: true } badge
            && _game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.M2_GENERATOR_MULTIPLIER)
                is { } power
            && Due(power, board: true)
        )
            Visit(power, badge);
    }

    // A player looks into an event when it is new and then about once a day, not at every sitting.
    private bool Due(IActivity activity, bool board)
    {
        var key = (activity, board);
        if (Plays.Any(p => p.Wants(activity)))
        {
            _visited[key] = Now;
            return true;
        }
        var started = Ledger.LiveRun(activity)?.Start ?? 0;
        if (_visited.TryGetValue(key, out var at) && at >= started && Now - at < VisitEvery)
            return false;
        _visited[key] = Now;
        return true;
    }

    private void Visit(IActivity activity, Node icon)
    {
        InWindows.Start();
        try
        {
            VisitWindows(activity, icon);
        }
        finally
        {
            InWindows.Stop();
        }
    }

    /// <summary>
    /// Plays an event met on the way, from a window that came up by itself: the time it takes is the event's, as a
    /// visit from its icon is.
    /// </summary>
    public void PlayWithin(IActivity activity, string what, Action play)
    {
        var before = _player.PlayTime;
        var outer = _inWindowOf;
        InWindows.Start();
        _inWindowOf = activity;
        Note($"{what} of {activity.Proto.strid}");
        try
        {
            play();
        }
        finally
        {
            _inWindowOf = outer;
            InWindows.Stop();
        }
        Ledger.Played(_player.PlayTime - before, activity);
        Ledger.Look();
    }

    private void VisitWindows(IActivity activity, Node icon)
    {
        var before = _player.PlayTime;
        _inWindowOf = activity;
        Note($"icon of {activity.Proto.strid}");
        _player.TapNode(icon);
        _ = Plays.Any(p => p.Play(activity));
        Settle();
        _inWindowOf = null;
        Ledger.Played(_player.PlayTime - before, activity);
        Ledger.Look();
        Ledger.Reconcile($"after the windows of {activity.Proto.strid}");
        Check($"after the icon of {activity.Proto.strid}");
    }

    /// <summary>
    /// Stays at the board while <paramref name="going"/> holds: orders played while there is energy, and when there is
    /// none the clock moved on <paramref name="wait"/> seconds at a time for energy to come back. More than
    /// <paramref name="looks"/> looks is a dead end, <paramref name="deadEnd"/> saying which.
    /// </summary>
    public void StayAtTheBoard(Func<bool> going, int looks, int wait, string deadEnd)
    {
        if (Game.Board is null)
            _player.GoToTheBoard();
        for (var look = 0; going(); look++)
        {
            if (look > looks)
                throw new Xunit.Sdk.XunitException(deadEnd);
            var before = _player.PlayTime;
            if (Game.Amount("@item/stocks/energy") > 0)
                _player.Step();
            if (Game.Amount("@item/stocks/energy") <= 0 || _player.Idle)
            {
                _clock.Skip(wait);
                Game.Host.Step(5);
            }
            Ledger.Played(_player.PlayTime - before);
            Ledger.Look();
        }
    }

    /// <summary>Plays the windows on screen through their buttons until none but the town or the board is left.</summary>
    public void Settle()
    {
        for (var look = 0; look < 120; look++)
        {
            _player.Wait(0.2);
            var top = Top();
            if (top is null)
                return;
            if (top is Orvane.Game.Activities.MainEvent.MainEventRewardWindow)
            {
                _player.Wait(1);
                continue;
            }
            OperateWindow(top);
        }
        DeadEnds.Add($"the windows would not go: {WindowNames()}; trace {string.Join("; ", _trace.TakeLast(12))}");
        _game.CloseWindows();
    }

    /// <summary>Presses the button a player would on the window on top, or taps beside it.</summary>
    private bool OperateWindow(UIWindowBase _)
    {
        var top = Top();
        if (top is null)
            return false;
        if (WaitOut?.Invoke(top) == true)
            return true;
        if (Plays.Any(p => p.Meet(top)))
            return true;
        _clock.Skip(AutoPlayer.Pace);
        if (!ReferenceEquals(top, _lastWindow))
            (_lastWindow, _presses, _windowPresses) = (top, [], 0);
        // A button pressed three times that left the window standing does nothing now: the player tries the next one.
        // (A gift box takes three taps to open.)
        var button = Choose(top, n => _presses.GetValueOrDefault(n) < 3, Prefer);
        var name = button?.Name ?? "beside";
        var total = _windowPresses++;
        if (total > 40)
            throw new Xunit.Sdk.XunitException(
                $"the window {top} stays whatever is pressed; its buttons {Buttons(top)}; trace {string.Join("; ", _trace.TakeLast(12))}"
            );
        Note($"{top}: {name}");
        var key = button ?? top.Visuals!;
        _presses[key] = _presses.GetValueOrDefault(key) + 1;
        // A window that stays after a press may still be playing its show: the player waits a little before the next.
        if (total > 0)
            _player.Wait(0.5);
        if (button is null)
        {
            _player.AwaitLoads();
            _game.Host.TapWhenReady(new Vector2(20, 20), what: $"the screen beside {top}");
            _player.Wait(0.5);
            // Beside a window that takes no tap, wait and try again; the press count ends a window that never goes.
            _presses[key] = Math.Min(_presses[key], 1);
        }
        else
            _player.TapNode(button);
        if (_inWindowOf is null)
            Ledger.Played(AutoPlayer.Pace);
        return true;
    }

    private static Node? Choose(
        UIWindowBase window,
        Func<Node, bool> untried,
        Func<UIWindowBase, IReadOnlyList<Node>, Node?>? prefer
    )
    {
        if (window.Visuals is not { } root)
            return null;
        var buttons = root.GetComponentsInChildren<Button>()
            .Where(b => b.IsInteractable && b.Node.ActiveInHierarchy && untried(b.Node))
            .Select(b => b.Node)
            .ToList();
        if (prefer?.Invoke(window, buttons) is { } chosen)
            return chosen;
        foreach (var name in Wanted)
            if (buttons.FirstOrDefault(b => b.Name == name) is { } node)
                return node;
        return null;
    }

    private static string Buttons(UIWindowBase window) =>
        window.Visuals is not { } root
            ? "none"
            : string.Join(
                ", ",
                root.GetComponentsInChildren<Button>(true)
                    .Select(b =>
                        $"{b.Node.Name} shown={b.Node.ActiveInHierarchy} interactable={b.IsInteractable} enabled={b.IsActiveAndEnabled} group={CanvasGroup.AllowsInteraction(b.Node)}"
                    )
            );

    private UIWindowBase? Top() =>
        _game
            .Factory.Get<UI>()
            .Windows.Select(w => w.Wnd)
            .LastOrDefault(w =>
                w.HasVisuals()
                && w.Visuals!.ActiveInHierarchy
                && w
                    is not (
                        Orvane.Game.Quests.View.UIQuestWindow
                        or Orvane.Game.Board.Screen.UIM2Window
                        or Orvane.Game.Lobby.UIMainMenuWindow
                    )
            );

    private string WindowNames() =>
        string.Join(
            ",",
            _game.Factory.Get<UI>().Windows.Select(w => w.Wnd).Where(w => w.HasVisuals()).Select(w => w.ToString())
        );

    /// <summary>
    /// What the play has come to: where it stands in time, the board cell by cell, every stock, the open orders with
    /// what they pay, the running events, and the engine's draws so far.
    /// </summary>
    public string Fingerprint()
    {
        var stocks = _game
            .Factory.Get<Orvane.Game.Economy.IInventory>()
            .Items.Where(i => i.Amount != 0)
            .Select(i => $"{i.ProtoId}={i.Amount}");
        var orders = _game
            .Factory.Get<Orvane.Game.Orders.OrdersPersistent>()
            .Generator!.PAZ.Select(o =>
                string.Join("+", o.Tasks.Select(t => t.Proto.strid))
                + $" for {o.Coins} coins, {o.DemandType} {o.DeltaCoins}"
            );
        var events = _game
            .Factory.Get<IActivityManager>()
            .Activities.Where(a => a.State == EnumActivityState.ACTIVE)
            .Select(a => a.Proto.strid);
        var board = _game.Board is null
            ? ["not on the board; as last seen:", .. _lastBoard]
            : Enumerable.Range(0, _game.Field.Height).Select(_game.Row);
        return string.Join(
            Environment.NewLine,
            [
                $"at {Now}, frame {_game.Host.World.Time.Frame}, level {_game.Amount("@item/progress/level")}",
                $"{_player.Moves} moves, {_player.OrdersDelivered} orders, {_player.MissionsBuilt} missions",
                .. board,
                string.Join(" ", stocks),
                .. orders,
                string.Join(" ", events),
                $"draws at {_game.Host.World.Random.CurrentState}",
            ]
        );
    }

    private void Check(string where)
    {
        var failure = AutoPlayer.Faults(_game.Errors).FirstOrDefault();
        if (failure is not null)
            throw new Xunit.Sdk.XunitException(
                $"{where}, day {(Now - _clock.Start) / 86400 + 1}: {failure}; trace {string.Join("; ", _trace.TakeLast(12))}"
            );
    }
}
