/*
 * Checks the queue that decides which popup shows next and when. A request goes in through Add
 * with a condition, a factory for its step, a preset giving priority, group and delay, and flags
 * for the scenes it may show in. Each frame runs Tick and then TryShow, which may start a step;
 * the step's completion callback ends that popup and lets another through. The constructor builds
 * one scheduler with a pause between popups, and tests of other rules build their own. Popup logs
 * its name when started, so the list of names is the order shown.
 */
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.UIKit.Tests.Popups;

public sealed class SchedulerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly UIScheduler _scheduler;
    private readonly List<string> _shown = [];
    /// <summary>
    /// Kept for the tests that build a second scheduler with the same presets but a context without
    /// the pause.
    /// </summary>
    private readonly ConfUIScheduler _conf;

    public SchedulerTests()
    {
        // The reset comes first so that the new host does not start on state left by an earlier
        // test.
        World.ResetProcessState();
        _host = new HeadlessHost();
        // SPRINT_ORDERS and FAST_DERBY, used below, have no entry of their own in presets.
        // NEW_LEVEL alone carries a delay.
        var conf = new ConfUIScheduler
        {
            fallback = Preset(EnumUISchedulerPreset.NONE, EnumUIContextPriority.Second, EnumUIContextPriorityGroup.C),
            presets =
            [
                Preset(EnumUISchedulerPreset.RATE_US, EnumUIContextPriority.Second, EnumUIContextPriorityGroup.Highest),
                Preset(EnumUISchedulerPreset.REWARDS, EnumUIContextPriority.First, EnumUIContextPriorityGroup.E),
                Preset(EnumUISchedulerPreset.SURVEY, EnumUIContextPriority.BeforePause, EnumUIContextPriorityGroup.A),
                Preset(EnumUISchedulerPreset.NEW_LEVEL, EnumUIContextPriority.First, EnumUIContextPriorityGroup.A, 2),
                Greeting(EnumUISchedulerPreset.THUNDER_WELCOME, EnumUIContextPriorityGroup.B),
                Greeting(EnumUISchedulerPreset.SPRINT_ORDERS_START, EnumUIContextPriorityGroup.C),
                Greeting(EnumUISchedulerPreset.SEASON_START, EnumUIContextPriorityGroup.D),
            ],
        };
        _conf = conf;
        // With these settings a closed popup holds back a waiting RATE_US request: in the first
        // test it is still held after 3 frames and has shown after 603.
        _scheduler = new UIScheduler(new UIContext(new ConfUIContext { pause_after = 1, pause = [10] }), conf);
        // With this checker a request flagged for the board waits until a test sets another one.
        _scheduler.SetShowUIChecker(new LobbyShowUIChecker());
    }

    public void Dispose() => _host.Dispose();

    private static ConfUISchedulerKeyValue Preset(
        EnumUISchedulerPreset key,
        EnumUIContextPriority priority,
        EnumUIContextPriorityGroup group,
        float delay = 0
    ) =>
        new()
        {
            key = key,
            priority = priority,
            group = group,
            showDelay = delay,
        };

    /// <summary>
    /// The greetings share the priority Second, so the group ranks them: THUNDER_WELCOME in B,
    /// SPRINT_ORDERS_START in C, then SEASON_START in D.
    /// </summary>
    private static ConfUISchedulerKeyValue Greeting(EnumUISchedulerPreset key, EnumUIContextPriorityGroup group)
    {
        var preset = Preset(key, EnumUIContextPriority.Second, group);
        preset.greeting = true;
        return preset;
    }

    /// <summary>A popup whose step logs its name and completes when the test closes it.</summary>
    private sealed class Popup(string name, List<string> shown) : IUIWaitSequenceStep
    {
        /// <summary>
        /// Stays null until playback starts, so Close on a popup that has not shown does nothing.
        /// </summary>
        private Action? _close;

        public void StartPlayback(Action? onComplete)
        {
            shown.Add(name);
            _close = onComplete;
        }

        /// <summary>
        /// Does not call the completion callback, so when a test stops the scheduler, the accept
        /// must come from the scheduler itself.
        /// </summary>
        public void StopPlayback() { }

        public void Close() => _close?.Invoke();

        /// <summary>The popup as a window the player closes as soon as it shows.</summary>
        public IUIWaitSequenceStep ClosedAtOnce() => new ClosingAtOnce(this);

        private sealed class ClosingAtOnce(Popup popup) : IUIWaitSequenceStep
        {
            public void StartPlayback(Action? onComplete)
            {
                // Logs the name through the outer popup with no callback to keep, then completes
                // inside StartPlayback, so the scheduler sees the step end before its start call
                // has returned.
                popup.StartPlayback(null);
                onComplete?.Invoke();
            }

            public void StopPlayback() { }
        }
    }

    /// <summary>
    /// Returns the popup so that a test can close it later. The factory hands out this same object,
    /// and its name is logged only if the scheduler starts it, so a refused or skipped request
    /// leaves no trace in the list.
    /// </summary>
    private Popup Add(
        EnumUISchedulerPreset preset,
        string name,
        Func<bool>? condition = null,
        Action? cancel = null,
        Action? accept = null,
        int flags = UIContextFlags.Lobby
    )
    {
        var popup = new Popup(name, _shown);
        _scheduler.Add(condition ?? (() => true), () => popup, preset, flags, cancel, accept);
        return popup;
    }

    /// <summary>
    /// Keeps the order Tick, TryShow, host step within a frame. The tests measure delays and pauses
    /// by the number of these frames.
    /// </summary>
    private void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            _scheduler.Tick();
            _scheduler.TryShow();
            _host.Step();
        }
    }

    [Fact]
    public void Popups_show_one_at_a_time_first_priority_first_and_a_false_condition_is_skipped()
    {
        var cancelled = 0;
        var rate = Add(EnumUISchedulerPreset.RATE_US, "rate");
        Add(EnumUISchedulerPreset.SURVEY, "survey", condition: () => false, cancel: () => cancelled++);
        var rewards = Add(EnumUISchedulerPreset.REWARDS, "rewards");

        // RATE_US was asked first, but its priority is Second and that of REWARDS is First. While
        // rewards is open, nothing else starts.
        Frames(3);
        Assert.Equal(["rewards"], _shown);
        rewards.Close();
        Frames(3);
        Assert.Equal(["rewards"], _shown);

        Frames(600);
        Assert.Equal(["rewards", "rate"], _shown);
        // The false condition dropped survey with exactly one cancel, however many frames ran.
        Assert.Equal(1, cancelled);
        rate.Close();
        Assert.Empty(_scheduler.Context.Items);
    }

    // Enough requests of a few priorities that a sort of the whole queue would move equal ones past each other.
    [Fact]
    public void Requests_of_one_priority_and_group_wait_in_the_order_they_were_asked()
    {
        var context = new UIContext(new ConfUIContext());
        (EnumUIContextPriority priority, EnumUIContextPriorityGroup group, bool instantly)[] kinds =
        [
            (EnumUIContextPriority.Second, EnumUIContextPriorityGroup.C, false),
            (EnumUIContextPriority.First, EnumUIContextPriorityGroup.A, false),
            (EnumUIContextPriority.Second, EnumUIContextPriorityGroup.C, true),
            (EnumUIContextPriority.Second, EnumUIContextPriorityGroup.A, false),
        ];
        for (var n = 0; n < 60; n++)
        {
            // The index is worked out from left to right, n * 7 % 11 and then % 4, which mixes the
            // kinds in a fixed pattern: n = 0 to 4 gives 0, 3, 3, 2, 2.
            var (priority, group, instantly) = kinds[n * 7 % 11 % kinds.Length];
            context.Add(
                () => true,
                null,
                new ConfUISchedulerKeyValue { priority = priority, group = group },
                UIContextFlags.Lobby,
                null,
                null,
                instantly,
                n.ToString()
            );
        }

        // States the order the queue must keep: instant requests first, then the smaller priority
        // and group numbers, then the order asked. It starts with "3", the lowest n that gets the
        // instant kind.
        var expected = Enumerable
            .Range(0, 60)
            .Select(n => (n, kind: kinds[n * 7 % 11 % kinds.Length]))
            .OrderBy(e => e.kind.instantly ? 0 : 1)
            .ThenBy(e => (int)e.kind.priority)
            .ThenBy(e => (int)e.kind.group)
            .ThenBy(e => e.n)
            .Select(e => e.n.ToString());
        Assert.Equal(expected, context.Items.Select(i => i.DebugInfo));
    }

    [Fact]
    public void A_popup_whose_window_fails_to_open_is_accepted_and_the_next_one_shows()
    {
        var accepted = 0;
        // The event outlives this test, so the finally block must detach the handler. A named
        // function is used because a second lambda there would not match the one attached.
        Failures.Unobserved += Ignore;
        try
        {
            _scheduler.Add(
                () => true,
                () => new UIStepTaskAction(() => throw new InvalidOperationException("no such window")),
                EnumUISchedulerPreset.REWARDS,
                UIContextFlags.Lobby,
                accept: () => accepted++
            );
            Add(EnumUISchedulerPreset.SURVEY, "survey");
            Frames(3);
            // The step that threw counts as finished: its request is accepted, and survey shows
            // within the same three frames.
            Assert.Equal(1, accepted);
            Assert.Equal(["survey"], _shown);
        }
        finally
        {
            Failures.Unobserved -= Ignore;
        }

        static void Ignore(Exception e) { }
    }

    [Fact]
    public void A_request_whose_condition_fails_is_asked_again_without_holding_back_the_others()
    {
        // Counts down on each ask: the asks at 2 and at 1 throw, and the third, at 0, returns
        // true.
        var failures = 2;
        Add(EnumUISchedulerPreset.REWARDS, "rewards", condition: () =>
            failures-- > 0 ? throw new InvalidOperationException("not ready") : true
        );
        var survey = Add(EnumUISchedulerPreset.SURVEY, "survey");

        // REWARDS ranks ahead but its condition throws, so survey gets this frame. The failed
        // request stays queued and shows once its condition answers.
        Frames();
        Assert.Equal(["survey"], _shown);
        survey.Close();
        Frames(3);
        Assert.Equal(["survey", "rewards"], _shown);
    }

    // Each entry to a screen may greet once, and only while nothing else has stood over it since the entry: a result,
    // a window the player opened or another greeting takes the turn, and the greetings waiting go to a later entry.
    [Fact]
    public void One_greeting_shows_an_entry_and_never_after_another_window_while_other_popups_go_on()
    {
        // Uses default settings, so the constructor's pause does not mix with the greeting rule
        // tested here.
        var context = new UIContext(new ConfUIContext());
        var scheduler = new UIScheduler(context, _conf);
        scheduler.SetShowUIChecker(new LobbyShowUIChecker());
        var shown = new List<string>();
        // Ten frames leave room for several popups in a row, as each one here closes as it starts.
        void Run()
        {
            for (var i = 0; i < 10; i++)
            {
                scheduler.Tick();
                scheduler.TryShow();
                _host.Step();
            }
        }
        void Enter(params (EnumUISchedulerPreset Preset, string Name)[] requests)
        {
            // The requests below are flagged for the lobby, so leaving the board does not drop
            // them, and greetings left over from one entry still wait in the next.
            scheduler.ResetScene(UIContextFlags.Board);
            foreach (var (preset, name) in requests)
                scheduler.Add(() => true, () => new Popup(name, shown).ClosedAtOnce(), preset, UIContextFlags.Lobby);
            // Until the screen is up, nothing greets.
            var before = shown.Count;
            Run();
            Assert.DoesNotContain(shown.Skip(before), s => s is "season" or "thunder" or "sprint");
            scheduler.Entered();
            Run();
        }

        // A result shows first, and its close opens no greeting by itself.
        Enter(
            (EnumUISchedulerPreset.SEASON_START, "season"),
            (EnumUISchedulerPreset.THUNDER_WELCOME, "thunder"),
            (EnumUISchedulerPreset.SPRINT_ORDERS_START, "sprint"),
            (EnumUISchedulerPreset.REWARDS, "rewards")
        );
        // The result used up this entry's turn, so the three greetings stay queued.
        Assert.Equal(["rewards"], shown);
        Assert.Equal(3, context.Items.Count);

        // The next entry greets once, the others asking again change nothing.
        Enter((EnumUISchedulerPreset.SEASON_START, "season"), (EnumUISchedulerPreset.SPRINT_ORDERS_START, "sprint"));
        // Group B puts thunder before sprint and season, although it was not asked for again in
        // this entry.
        Assert.Equal(["rewards", "thunder"], shown);

        // The player's own press as the screen comes up shows at once, and the greetings wait out this entry.
        scheduler.ResetScene(UIContextFlags.Board);
        scheduler.Add(
            () => true,
            () => new Popup("pressed", shown).ClosedAtOnce(),
            EnumUISchedulerPreset.RATE_US,
            UIContextFlags.Lobby,
            instantly: true
        );
        scheduler.Entered();
        Run();
        Assert.Equal(["rewards", "thunder", "pressed"], shown);

        // Enter without requests just starts a new entry. Each call lets one leftover greet:
        // sprint from group C, then season from D.
        Enter();
        Enter();
        Assert.Equal(["rewards", "thunder", "pressed", "sprint", "season"], shown);
        Assert.Empty(context.Items);

        // A greeting sent away unopened that asks again on the next entry lets another waiting one go first, so it
        // cannot hold the others back entry after entry; alone, it greets again.
        Enter((EnumUISchedulerPreset.THUNDER_WELCOME, "thunder"));
        Enter(
            (EnumUISchedulerPreset.THUNDER_WELCOME, "thunder"),
            (EnumUISchedulerPreset.SPRINT_ORDERS_START, "sprint")
        );
        // Group order alone would have put thunder first; it gives way because it greeted in the
        // entry before.
        Assert.Equal("sprint", shown[^1]);
        Enter((EnumUISchedulerPreset.THUNDER_WELCOME, "thunder"));
        Assert.Equal(["thunder", "sprint", "thunder"], shown[^3..]);
    }

    [Fact]
    public void A_request_that_greets_while_its_event_runs_waits_behind_another_greeting_and_shows_once_it_no_longer_greets()
    {
        // Read through the greeting callback, so a request already in the queue can stop being a
        // greeting when this changes.
        var greets = true;
        var context = new UIContext(new ConfUIContext());
        var scheduler = new UIScheduler(context, _conf);
        scheduler.SetShowUIChecker(new LobbyShowUIChecker());
        var shown = new List<string>();
        scheduler.Add(
            () => true,
            () => new Popup("thunder", shown).ClosedAtOnce(),
            EnumUISchedulerPreset.THUNDER_WELCOME,
            UIContextFlags.Lobby
        );
        scheduler.Add(
            () => true,
            () => new Popup("race", shown).ClosedAtOnce(),
            EnumUISchedulerPreset.FAST_DERBY,
            UIContextFlags.Lobby,
            greeting: () => greets
        );
        scheduler.Entered();
        for (var i = 0; i < 10; i++)
        {
            scheduler.Tick();
            scheduler.TryShow();
            _host.Step();
        }
        // The one greeting turn went to thunder, so race stays queued even though no popup is
        // open.
        Assert.Equal(["thunder"], shown);
        Assert.Single(context.Items);

        // The race ends while the request waits: it shows the result in this very entry.
        greets = false;
        for (var i = 0; i < 10; i++)
        {
            scheduler.Tick();
            scheduler.TryShow();
            _host.Step();
        }
        // Entered was not called again: once the callback returns false, the request needs no
        // greeting turn.
        Assert.Equal(["thunder", "race"], shown);
    }

    [Fact]
    public void A_pressed_popup_replaces_its_waiting_request_and_shows_at_once_ahead_of_a_paced_greeting()
    {
        // Showing and closing one popup first starts the pause, which then holds back the two
        // requests below.
        var rewards = Add(EnumUISchedulerPreset.REWARDS, "rewards");
        Frames();
        rewards.Close();
        var (cancelled, accepted) = (0, 0);
        Add(EnumUISchedulerPreset.RATE_US, "greeting");
        Add(EnumUISchedulerPreset.SPRINT_ORDERS, "queued", cancel: () => cancelled++, accept: () => accepted++);
        Frames(3);
        Assert.Equal(["rewards"], _shown);

        var pressed = new Popup("pressed", _shown);
        // The instant request passes the pause and takes the place of the queued one with the same
        // preset.
        _scheduler.Add(
            () => true,
            () => pressed,
            EnumUISchedulerPreset.SPRINT_ORDERS,
            UIContextFlags.Lobby,
            accept: () => accepted++,
            instantly: true
        );
        Frames();
        Assert.Equal(["rewards", "pressed"], _shown);

        // A second press while its window shows is that same window.
        _scheduler.Add(
            () => true,
            () => new Popup("twice", _shown),
            EnumUISchedulerPreset.SPRINT_ORDERS,
            UIContextFlags.Lobby,
            instantly: true
        );
        pressed.Close();
        Frames(3);
        Assert.Equal(["rewards", "pressed"], _shown);
        // Both requests raise the same accepted counter, so 1 means that one of them alone was
        // accepted, and replacing the queued one did not run its cancel.
        Assert.Equal((0, 1), (cancelled, accepted));
        Assert.False(_scheduler.IsAdded(EnumUISchedulerPreset.SPRINT_ORDERS));
    }

    [Fact]
    public void A_delayed_popup_waits_its_delay_and_holds_nest()
    {
        // Holds are counted: two sets to true and one to false leave one hold, so the 200 frames
        // show nothing.
        _scheduler.Hold = true;
        _scheduler.Hold = true;
        Add(EnumUISchedulerPreset.NEW_LEVEL, "level");
        _scheduler.Hold = false;
        Frames(200);
        Assert.Empty(_shown);

        // The first of these releases the last hold; the extra one has nothing to release and
        // leaves Hold false.
        _scheduler.Hold = false;
        _scheduler.Hold = false;
        Assert.False(_scheduler.Hold);
        // The delay of 2 runs from the release and not from Add: the 200 held frames earn nothing,
        // as 60 more are too few and 150 are enough.
        Frames(60);
        Assert.Empty(_shown);
        Frames(90);
        Assert.Equal(["level"], _shown);
    }

    [Fact]
    public void A_preset_waits_once_and_a_stopped_popup_is_still_accepted_once()
    {
        var accepted = 0;
        var duplicates = 0;
        Add(EnumUISchedulerPreset.REWARDS, "one", accept: () => accepted++);
        // This preset is already waiting, so the request is refused and diagOnDuplicate runs;
        // "two" never reaches the list.
        _scheduler.Add(
            () => true,
            () => new Popup("two", _shown),
            EnumUISchedulerPreset.REWARDS,
            1,
            diagOnDuplicate: () => duplicates++
        );
        Frames();
        Assert.Equal(1, duplicates);

        // StopPlayback in Popup reports nothing, so this accept comes from Stop. It also frees the
        // preset, which can then be added again.
        _scheduler.Stop();
        Assert.Equal(1, accepted);
        Add(EnumUISchedulerPreset.REWARDS, "again");
        Frames();
        Assert.Equal(["one", "again"], _shown);
    }

    [Fact]
    public void A_popup_for_the_board_waits_in_the_lobby_and_executed_steps_play_after_the_current_popup()
    {
        var board = new Popup("board", _shown);
        _scheduler.Add(() => true, () => board, EnumUISchedulerPreset.REWARDS, UIContextFlags.Board);
        Frames(5);
        Assert.Empty(_shown);

        // The checker decides what may show, so replacing it lets the waiting board request
        // through in the next frame.
        _scheduler.SetShowUIChecker(new M2ShowUIChecker([]));
        Frames();
        _scheduler.Execute(() => new UIWaitSequencer().SubmitSimpleCallback(() => _shown.Add("executed")));
        Assert.Equal(["board"], _shown);
        // Closing runs the completion and then the executed step within this call, as no frame
        // passes before the next check.
        board.Close();
        Assert.Equal(["board", "executed"], _shown);
    }

    [Fact]
    public void A_reset_whose_cancel_callback_fails_still_cancels_the_others_and_empties_the_queue()
    {
        var cancelled = 0;
        Add(EnumUISchedulerPreset.REWARDS, "rewards", cancel: () => throw new InvalidOperationException("broken"));
        Add(EnumUISchedulerPreset.SURVEY, "survey", cancel: () => cancelled++);

        // The exception must neither leave Reset nor end its pass over the queue. A leftover
        // REWARDS entry would also make the Add below a duplicate.
        _scheduler.Reset();

        Assert.Equal(1, cancelled);
        Assert.Empty(_scheduler.Context.Items);
        Add(EnumUISchedulerPreset.REWARDS, "again");
        Frames();
        Assert.Equal(["again"], _shown);
    }

    [Fact]
    public void Leaving_a_scene_drops_its_own_requests_and_keeps_those_waiting_for_the_other_scene()
    {
        var cancelled = new List<string>();
        Add(EnumUISchedulerPreset.REWARDS, "town", cancel: () => cancelled.Add("town"));
        Add(EnumUISchedulerPreset.SURVEY, "any", cancel: () => cancelled.Add("any"), flags: UIContextFlags.AnyState);
        Add(EnumUISchedulerPreset.RATE_US, "board", cancel: () => cancelled.Add("board"), flags: UIContextFlags.Board);

        // The Lobby and AnyState requests are dropped and their cancels run; the one flagged for
        // the board stays queued.
        _scheduler.ResetScene(UIContextFlags.Lobby);

        Assert.Equal(["town", "any"], cancelled);
        Assert.True(_scheduler.IsAdded(EnumUISchedulerPreset.RATE_US));
        Assert.False(_scheduler.IsAdded(EnumUISchedulerPreset.REWARDS));
        _scheduler.SetShowUIChecker(new M2ShowUIChecker([]));
        Frames(2);
        Assert.Equal(["board"], _shown);

        // Leaving the board in turn drops it too, had it not shown yet.
        Add(
            EnumUISchedulerPreset.NEW_LEVEL,
            "level",
            cancel: () => cancelled.Add("level"),
            flags: UIContextFlags.Board
        );
        // No frame runs after the Add, so level is still waiting and is cancelled. The popup named
        // board has already shown, so its cancel does not run.
        _scheduler.ResetScene(UIContextFlags.Board);
        Assert.Equal(["town", "any", "level"], cancelled);
    }

    [Fact]
    public void A_long_play_keeps_only_the_newest_log_entries_in_order()
    {
        var context = _scheduler.Context;
        var preset = _scheduler.GetPreset(EnumUISchedulerPreset.SURVEY);
        // Each request is added, skipped and leaves the queue empty: three entries a round.
        for (var round = 0; round < 200; round++)
        {
            // The debug text starts with the round number, which lets the checks below tell from a
            // message which round wrote it.
            context.Add(() => false, null, preset, UIContextFlags.Lobby, null, null, false, $"r{round}:");
            context.TryShow();
        }

        // The 200 rounds write 600 entries, of which the log keeps no more than its capacity.
        Assert.Equal(UIContext.LogCapacity, context.Logs.Count);
        Assert.Equal(
            [UILog.EnumUIContextAction.ADDED, UILog.EnumUIContextAction.SKIP, UILog.EnumUIContextAction.EMPTY],
            context.Logs.TakeLast(3).Select(l => l.Action)
        );
        // Takes the digits between the r and the first colon, so "r17:" gives 17.
        var rounds = context
            .Logs.Where(l => l.Action == UILog.EnumUIContextAction.ADDED)
            .Select(l => int.Parse(l.Message[1..l.Message.IndexOf(':')]))
            .ToList();
        Assert.Equal(Enumerable.Range(200 - rounds.Count, rounds.Count), rounds);
        // ADDED is the first entry of its round and so the first to go when a round is cut. With a
        // capacity of 100, for example, 33 whole rounds would remain and the oldest number would
        // be 167.
        Assert.Equal(200 - UIContext.LogCapacity / 3, rounds[0]);
    }
}
