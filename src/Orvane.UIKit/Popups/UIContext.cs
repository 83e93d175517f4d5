using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;
using static Orvane.UIKit.Popups.UILog;

namespace Orvane.UIKit.Popups;

/// <summary>
/// The popup queue: waiting requests sorted by priority and group, first asked first within one, and once a frame the
/// first that may show is played through the sequencer, while nothing holds the queue, nothing plays and few enough
/// windows are open. Of the events' greetings one shows an entry to the town or the board, and only while nothing else
/// has stood over the screen since the entry; the rest wait for the next.
/// </summary>
public sealed class UIContext(ConfUIContext conf)
{
    private readonly ConfUIContext _conf = conf;
    private readonly UISequencer _sequencer = new();
    private readonly List<UIContextItem> _items = [];
    private int _counter;
    private float _pause;

    // The entry's greeting is spent: one has shown, or something else has stood over the screen since the entry.
    private bool _greeted;

    // The screen of this entry is up and has queued its windows; greetings wait until it is.
    private bool _entered;

    // The entry's screen has stood clear once: what the previous screen left closing is gone.
    private bool _settled;

    // When each greeting last showed, by its request's name, counted in greetings shown.
    private readonly Dictionary<string, int> _greetedAt = [];
    private int _greetings;
    private IShowUIChecker? _showUIChecker;
    private int _holdStack;

    /// <summary>The most windows that may be open for a popup to show.</summary>
    public int ReadyToOpenUIWindowCount = 1;

    /// <summary>How many of the newest log entries the queue keeps.</summary>
    public const int LogCapacity = 256;

    public UILogRing Logs { get; } = new(LogCapacity);

    public static bool EmptyCondition() => true;

    /// <summary>Marks a request as an event's greeting whatever its preset says: an event's welcome window.</summary>
    public static bool Greets() => true;

    /// <summary>Marks a request as no greeting whatever its preset says: what play has just earned.</summary>
    public static bool NoGreeting() => false;

    public IReadOnlyList<UIContextItem> Items => _items;

    public bool IsPlaying => _sequencer.IsPlay();

    /// <summary>Holds nest: every true is matched by a false; the depth never falls below 0.</summary>
    public bool Hold
    {
        get => _holdStack > 0;
        set
        {
            _holdStack += value ? 1 : -1;
            Add(new UILog(EnumUIContextAction.HOLD, "Hold", _holdStack));
            _holdStack = Math.Max(0, _holdStack);
        }
    }

    public void Add(
        Func<bool> condition,
        Func<IUISequenceStep?>? step,
        ConfUISchedulerKeyValue preset,
        int flags,
        Action? cancel,
        Action? accept,
        bool instantly,
        string? debugInfoExtra,
        Func<bool>? greeting = null
    )
    {
        Add(
            new UILog(
                EnumUIContextAction.ADDED,
                string.Format(
                    "{0}Add ({1}) {2} {3}",
                    debugInfoExtra ?? "",
                    _items.Count + 1,
                    preset.priority,
                    preset.group
                )
            )
        );
        var item = new UIContextItem
        {
            Priority = preset.priority,
            Group = preset.group,
            WaitAnimation = preset.waitAnimation,
            ShowDelay = preset.showDelay,
            PresetGreets = preset.greeting,
            GreetsWhile = greeting,
            Condition = condition,
            Step = step,
            Cancel = cancel,
            Accept = accept,
            Flags = flags,
            Instantly = instantly,
            DebugInfo = debugInfoExtra ?? "",
        };
        // The list stays sorted; a request goes behind every one that does not sort after it, so requests of one
        // priority and group show in the order they were asked.
        var index = _items.FindIndex(i => Compare(i, item) > 0);
        _items.Insert(index < 0 ? _items.Count : index, item);
    }

    public static int Compare(
        EnumUIContextPriority aPriority,
        EnumUIContextPriorityGroup aGroup,
        EnumUIContextPriority bPriority,
        EnumUIContextPriorityGroup bGroup
    ) => aPriority == bPriority ? (int)aGroup - (int)bGroup : (int)aPriority - (int)bPriority;

    public static int Compare(UIContextItem a, UIContextItem b) =>
        a.Instantly != b.Instantly ? (a.Instantly ? -1 : 1) : Compare(a.Priority, a.Group, b.Priority, b.Group);

    /// <summary>
    /// Takes a waiting request out of the queue without cancelling it, so a press can put its own in its place; a
    /// request already showing is not waiting and stays.
    /// </summary>
    public bool Withdraw(string debugInfo)
    {
        var index = _items.FindIndex(i => i.DebugInfo == debugInfo);
        if (index < 0)
            return false;
        Add(new UILog(EnumUIContextAction.SKIP, "Withdrawn " + debugInfo, _counter));
        _items.RemoveAt(index);
        return true;
    }

    public void Tick()
    {
        if (_counter >= _conf.pause_after && World.Current is { } world)
            _pause += world.Time.DeltaTime;
    }

    public float GetPause()
    {
        if (_counter < _conf.pause_after || _conf.pause.Count == 0)
            return 0;
        return _conf.pause[Math.Min(_counter - (int)_conf.pause_after, _conf.pause.Count - 1)];
    }

    /// <summary>
    /// The screen just entered is up and has queued its windows: from now on the entry's one greeting may show, as long
    /// as no other window or popup comes first.
    /// </summary>
    public void Entered()
    {
        if (_entered)
            return;
        _entered = true;
        Add(new UILog(EnumUIContextAction.WAIT, "Entered", _counter));
    }

    /// <summary>Whether this entry may still greet: the screen is up and nothing else has stood over it yet.</summary>
    public bool CanGreet => _entered && !_greeted;

    /// <summary>Shows the first request that may show, skipping those whose condition or step is gone.</summary>
    public void TryShow()
    {
        SpendGreetingOnBusyScreen();
        if (_holdStack > 0 || _items.Count == 0 || !ReadyToOpenUI() || _sequencer.IsPlay())
            return;
        var index = 0;
        while (index < _items.Count)
        {
            var item = _items[index];
            if (GivesWay(index) || !TryAsk(item, out var wanted))
            {
                index++;
                continue;
            }
            if (item.ReadyStep is not null)
            {
                ShowAt(index);
                return;
            }
            Cancel(item);
            Add(
                new UILog(
                    EnumUIContextAction.SKIP,
                    string.Format(
                        "Try Show Skip ({0}) ({1}) {2} {3} {4}",
                        _items.Count - 1,
                        wanted,
                        item.Priority,
                        item.Group,
                        item.DebugInfo
                    ),
                    _counter
                )
            );
            RemoveAt(index);
        }
    }

    // A greeting that has shown before gives way to a later one waiting that has shown longer ago or never, so one sent
    // away unopened that asks again cannot hold the others back entry after entry.
    private bool GivesWay(int index)
    {
        var item = _items[index];
        if (!item.Greeting || !_greetedAt.TryGetValue(item.DebugInfo, out var at))
            return false;
        for (var later = index + 1; later < _items.Count; later++)
        {
            var other = _items[later];
            if (other.Greeting && LastGreeted(other) < at && MayShow(other))
                return true;
        }
        return false;
    }

    // Whether a request could show now, asked without building its step.
    private bool MayShow(UIContextItem item)
    {
        try
        {
            return _showUIChecker?.CanShow(item) == true
                && !(item.Priority == EnumUIContextPriority.Second && !item.Instantly && _pause < GetPause())
                && (!item.Greeting || CanGreet)
                && item.Condition();
        }
        catch (Exception e)
        {
            Failed(item, e);
            return false;
        }
    }

    private int LastGreeted(UIContextItem item) => _greetedAt.GetOr(item.DebugInfo, -1);

    // Plays the ready request at the index once its delay has run out.
    private void ShowAt(int index)
    {
        var item = _items[index];
        if (item.ShowDelay > 0 && !item.Instantly)
        {
            item.ShowDelay -= World.Current?.Time.DeltaTime ?? 0;
            return;
        }
        Show(item);
        RemoveAt(index);
        _counter++;
        _pause = 0;
        if (item.Greeting)
            _greetedAt[item.DebugInfo] = ++_greetings;
        SpendGreeting();
    }

    // A window the player opened, a result, a lesson's step or a level's reward that stands over the screen takes the
    // entry's turn: a greeting never follows it by itself, and waits for the next entry instead.
    // What the previous screen left closing as this one came up does not count.
    private void SpendGreetingOnBusyScreen()
    {
        if (!_entered || _greeted)
            return;
        var busy = _sequencer.IsPlay() || !ReadyToOpenUI();
        if (!_settled)
            _settled = !busy;
        else if (busy)
            SpendGreeting();
    }

    private void SpendGreeting()
    {
        if (_greeted)
            return;
        _greeted = true;
        Add(new UILog(EnumUIContextAction.WAIT, "Greetings wait for the next entry", _counter));
    }

    /// <summary>
    /// Whether a request may be looked at now and what its condition says, building its step when wanted. A request
    /// whose checker, condition or step fails stays where it is, to be asked again next frame, and the requests
    /// behind it are still looked at.
    /// </summary>
    private bool TryAsk(UIContextItem item, out bool wanted)
    {
        // Asked every frame while a request waits, so it makes nothing: no lambda, no closure.
        wanted = false;
        try
        {
            if (
                _showUIChecker?.CanShow(item) != true
                || item.Priority == EnumUIContextPriority.Second && !item.Instantly && _pause < GetPause()
                || item.Greeting && !CanGreet
            )
                return false;
            wanted = item.Condition();
            if (wanted && item.ReadyStep is null && item.Step is { } factory)
                item.ReadyStep = factory();
            return true;
        }
        catch (Exception e)
        {
            Failed(item, e);
            return false;
        }
    }

    // Called with the request alone: a lambda over the loop's request would be made for every request looked at.
    private static void Cancel(UIContextItem item)
    {
        try
        {
            item.Cancel?.Invoke();
        }
        catch (Exception e)
        {
            Failed(item, e);
        }
    }

    private static void Failed(UIContextItem item, Exception e) =>
        Orvane.Core.Log.Error($"[UIContext] popup request '{item.DebugInfo}' failed: {e.Message}");

    public bool ReadyToOpenUI() => UI.IsNull || ReadyToOpenUIWindowCount >= UI.Instance.WindowsCount;

    public bool IsUIBusy() => !ReadyToOpenUI();

    public bool HasFireWindow(out string? fireWindowName)
    {
        fireWindowName = null;
        if (_holdStack > 0 || _items.Count == 0 || !ReadyToOpenUI())
            return false;
        foreach (var item in _items)
        {
            if (item.Priority != EnumUIContextPriority.First || !item.Condition())
                continue;
            Add(new UILog(EnumUIContextAction.FIRE, "Has fire window " + item.DebugInfo));
            fireWindowName = item.DebugInfo;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Plays the step now, or after what the sequencer already plays; no preset, checker or hold applies. It takes the
    /// entry's turn to greet, as any window that opens by itself does.
    /// </summary>
    public void Execute(Func<IUIWaitSequenceStep> func)
    {
        SpendGreeting();
        _sequencer.Submit(func());
        if (!_sequencer.IsPlay())
            _sequencer.Play();
    }

    /// <summary>Cancels every waiting request and empties the queue; a cancel that fails is logged, not passed on.</summary>
    public void Reset()
    {
        foreach (var item in _items.ToArray())
            Cancel(item);
        _items.Clear();
        _counter = 0;
        _pause = 0;
        _greetedAt.Clear();
        _greetings = 0;
        _greeted = false;
        _entered = false;
        _settled = false;
    }

    /// <summary>
    /// Ends one scene's share of the queue as the game leaves that scene (<paramref name="scene"/> its display flag):
    /// the requests it could show are cancelled and dropped, since the scene queues them again when it is next
    /// entered, and the requests that wait for another scene are kept for it, in their order. A window queued in the
    /// town for the board (an event that ended while the game was closed) still shows on the board. A greeting still
    /// waiting stays too: one greets each entry, and the others wait for the next, whether or not their event asks again.
    /// The next entry begins here, and its greeting may show once that screen says it is up.
    /// </summary>
    public void Reset(int scene)
    {
        foreach (var item in _items.ToArray())
        {
            if (WaitsForAnotherScene(item, scene) || item.Greeting)
                continue;
            Cancel(item);
            _items.Remove(item);
        }
        _counter = 0;
        _pause = 0;
        _greeted = false;
        _entered = false;
        _settled = false;
    }

    private static bool WaitsForAnotherScene(UIContextItem item, int scene) =>
        (item.Flags & (UIContextFlags.AnyState | scene)) == 0
        && (item.Flags & (UIContextFlags.Lobby | UIContextFlags.Board)) != 0;

    public void ResetSequencer() => _sequencer.Reset();

    public void SetShowUIChecker(IShowUIChecker? showUIChecker) => _showUIChecker = showUIChecker;

    private void Show(UIContextItem item)
    {
        string Text(string format) =>
            string.Format(format, _items.Count - 1, item.Priority, item.Group, item.DebugInfo);
        Add(new UILog(EnumUIContextAction.SHOW, Text("Try Show ({0}) {1} {2} {3}"), _counter));
        _sequencer.Submit(
            new UIStepAction(
                () => Add(new UILog(EnumUIContextAction.SEQUENCE, Text("START ({0}) {1} {2} {3}"), _counter)),
                true
            )
        );
        _sequencer.Submit(item.ReadyStep!);
        _sequencer.Submit(new UIStepAction(item.Accept, true));
        _sequencer.Submit(
            new UIStepAction(
                () => Add(new UILog(EnumUIContextAction.SEQUENCE, Text("FINISH ({0}) {1} {2} {3}"), _counter)),
                true
            )
        );
        _sequencer.Play();
    }

    private void RemoveAt(int index)
    {
        _items.RemoveAt(index);
        if (_items.Count == 0)
            Add(new UILog(EnumUIContextAction.EMPTY, "EMPTY", _counter));
    }

    private void Add(UILog log) => Logs.Add(log);
}
