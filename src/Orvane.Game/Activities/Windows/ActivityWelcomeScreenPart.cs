using Orvane.Core;
using Orvane.Game.Activities.Milestones;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Windows;

/// <summary>A part that can queue its activity's welcome window on the popup queue.</summary>
public interface IActivityWelcomeActionPart
{
    void PrepareWelcomeAction();
}

/// <summary>
/// Greets the player with the event's start window once per run, while the event is active and nothing has been
/// collected in it yet; whether it was shown is kept in the save. The greeting is queued when the event becomes
/// active, and again after a load for a run that has not greeted yet.
/// </summary>
[ActivityPart(typeof(ProtoActivityStartScreenPart))]
public class ActivityWelcomeScreenPart
    : IActivityWelcomeActionPart,
        IActivityPart,
        IActivityPersistentPart,
        IActivityChangeStateListenerPart,
        IActivityAfterLoad,
        IViewModel,
        IDisposable
{
    private readonly ProtoActivityStartScreenPart _proto;
    private readonly IUIWindowManager _ui;
    protected readonly IFactory _Factory;
    protected readonly UIScheduler _UIScheduler;
    private bool _done;
    private bool _shouldCheck = true;
    private IActivityProgress? _progress;

    public ActivityWelcomeScreenPart(
        IActivity activity,
        ProtoActivityStartScreenPart proto,
        IUIWindowManager ui,
        UIScheduler uiScheduler,
        IFactory factory
    )
    {
        Activity = activity;
        _proto = proto;
        _ui = ui;
        _UIScheduler = uiScheduler;
        _Factory = factory;
        Activity.OnStateChange += HandleStateChange;
    }

    public IActivity Activity { get; }

    public Property<bool> DoneState { get; } = new();

    public bool Done
    {
        get => _done;
        set
        {
            DoneState.Value = value;
            _done = value;
            OnDone(value);
        }
    }

    public virtual bool ActivityIsActive => Activity.State == EnumActivityState.ACTIVE;

    protected virtual void OnDone(bool done) { }

    public virtual void Setup()
    {
        if (_shouldCheck)
            UpdateDoneState();
    }

    public virtual void Tick() { }

    public virtual void UpdateDoneState() => Done = false;

    public void ResetDone() => Done = false;

    public virtual bool IsDone() => _done;

    public virtual bool ShouldShow() => true;

    public virtual bool CheckProgress()
    {
        _progress ??= Activity.FindImplementation<IActivityProgress>();
        return _progress is null || _progress.CurrentAmount == 0;
    }

    /// <summary>Tested when the greeting's turn comes; the first false answer drops it.</summary>
    public bool ShouldPerformAction() =>
        !string.IsNullOrEmpty(GetTemplate())
        && _proto.show_on_start
        && ActivityIsActive
        && !IsDone()
        && ShouldShow()
        && CheckProgress();

    public virtual string GetTemplate() => _proto.prefab;

    public IUIWaitSequenceStep GetWelcomeActionStep() => new UIStepTaskAction(AsyncPerformWelcomeAction);

    /// <summary>Opens the start window; the greeting counts as shown once the window is open.</summary>
    public virtual async Task AsyncPerformWelcomeAction()
    {
        await ActivityStartWindow.OpenWindowAsync(Activity, GetTemplate(), _ui, isFirstOpening: !_done);
        Done = true;
    }

    public virtual void PrepareWelcomeAction()
    {
        if (Activity.State is not (EnumActivityState.FINISH or EnumActivityState.ARCHIVE))
            AddWelcomeActionToScheduler();
    }

    public void AddWelcomeActionToScheduler() =>
        _UIScheduler.Add(
            ShouldPerformAction,
            GetWelcomeActionStep,
            _proto.scheduler_preset,
            UIContextFlags.AnyState,
            greeting: UIContext.Greets
        );

    // The end of a run clears the flag, so a repeating event greets its next run too.
    private void HandleStateChange(EnumActivityState state)
    {
        if (state == EnumActivityState.FINISH)
            Done = false;
    }

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        if (newState == EnumActivityState.ACTIVE)
            PrepareWelcomeAction();
    }

    /// <summary>A run restored from the save that has not greeted yet queues its greeting again.</summary>
    public void AfterLoad()
    {
        if (ActivityIsActive && !_done)
            PrepareWelcomeAction();
    }

    public void Save(DataGame dataGame) =>
        dataGame.activity_welcome.Add(
            new DataActivityWelcome
            {
                player_id = 0,
                id = (uint)dataGame.activity_welcome.Count + 1,
                activity_id = Activity.Id,
                done = _done,
                level = 0,
            }
        );

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_welcome)
        {
            if (row.activity_id != Activity.Id)
                continue;
            _shouldCheck = false;
            Done = row.done;
        }
    }

    public virtual void Dispose()
    {
        Activity.OnStateChange -= HandleStateChange;
        GC.SuppressFinalize(this);
    }
}
