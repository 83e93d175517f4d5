using Orvane.Core;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Levels;
using Orvane.Game.Shell;
using Orvane.Game.Shell.States;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities;

/// <summary>
/// Looks at the schedules again as each minute of the game's clock begins while the player stays in the town or on
/// the board, so that a run whose time comes then (a new day, a weekly slot) starts when it comes and not at the
/// next screen, and once more on the frame after the player's level changed, so that an event the new level opens
/// starts with it. What starts greets through the popup queue of the screen the player is on, which holds it behind a
/// lesson, the new-level window or an open window as it holds every greeting.
/// </summary>
public sealed class ScheduleWatch : IUpdateDelegate
{
    public const long CheckSeconds = 60;

    private readonly IFactory factory;
    private readonly IActivityManager manager;
    private readonly ITimeProvider time;
    private readonly List<IActivity> _started = [];
    private long _lastSlot = long.MinValue;
    private bool _checking;
    private bool _levelChanged;

    // Heard for as long as the game layer lives, and kept only while the watch's own check runs: a handler added and
    // taken off around each check would be two delegates and a combined one every minute.
    public ScheduleWatch(IFactory factory, IActivityManager manager, ITimeProvider time, XpLevel? level = null)
    {
        (this.factory, this.manager, this.time) = (factory, manager, time);
        manager.OnActivityStarted += OnStarted;
        if (level is null)
            return;
        // A level opened by experience is told before the town's own answer to it, whose check may start events
        // already; a level set by other means (a developer's tool) is seen only as the shown level changes.
        level.OnNewLevel += OnNewLevel;
        level.CurLevel.OnValueChanged += OnLevelChanged;
    }

    private void OnNewLevel(long level, IReadOnlyList<ItemAmount> rewards) => OnLevelChanged();

    // Nothing is checked here: the level opens inside its own transaction, and two levels may open at once. The
    // check waits for the next frame, and is one check however many levels came. A level reached before the watch's
    // first frame (while the game finishes its start, after the screen's own look at the schedules) is checked then.
    private void OnLevelChanged() => _levelChanged = true;

    private void OnStarted(IActivity activity)
    {
        // What starts between a level change and the check it asks for started with that level, whoever checked.
        if (_checking || _levelChanged)
            _started.Add(activity);
    }

    public void Update()
    {
        var slot = Math.DivRem(time.CurrentTimeStamp, CheckSeconds, out var rest) - (rest < 0 ? 1 : 0);
        if (slot == _lastSlot && !_levelChanged)
            return;
        var first = _lastSlot == long.MinValue;
        var levelChanged = _levelChanged;
        _lastSlot = slot;
        _levelChanged = false;
        // Every screen looks at the schedules as it opens, and greets what started; the watch only follows the clock
        // and the level from there. What started before its first frame was the screen's to greet.
        if (first)
            _started.Clear();
        if (first && !levelChanged || factory.Find<GameplayStateMachine>() is not { } states)
        {
            _started.Clear();
            return;
        }
        var board = states.StateIs<M2State>();
        if (!board && !states.StateIs<LobbyState>())
        {
            _started.Clear();
            return;
        }
        Check(board);
    }

    private void Check(bool board)
    {
        _checking = true;
        try
        {
            manager.CheckAllSchedules();
        }
        finally
        {
            _checking = false;
        }
        if (_started.Count == 0)
            return;
        // The board's icons follow each start themselves; the town's columns are asked to count theirs again.
        if (!board)
            EventBus.Fire(new Lobby.NeedUpdateIconsEvent());
        if (factory.Find<UIScheduler>() is not { } scheduler)
        {
            _started.Clear();
            return;
        }
        foreach (var activity in _started)
        foreach (var part in activity.Parts)
        {
            if (board && part is IActivityM2WelcomePart boardWelcome)
                boardWelcome.FillWelcomeSteps(scheduler);
            else if (!board && part is IActivityLobbyWelcomePart lobbyWelcome)
                lobbyWelcome.FillWelcomeSteps(scheduler);
        }
        _started.Clear();
    }
}
