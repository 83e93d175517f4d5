using Orvane.Core;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Activities.Board;

/// <summary>Shows the event's welcome window on the merge board once per run, and remembers that it was shown.</summary>
[ActivityPart(typeof(ProtoActivityM2WelcomPart))]
public sealed class ActivityM2WelcomePart(
    IActivity activity,
    ProtoActivityM2WelcomPart proto,
    IFactory factory,
    UIScheduler uiScheduler
) : IActivityPart, IActivityM2WelcomePart, IActivityPersistentPart, IActivityChangeStateListenerPart
{
    private bool _showed;

    public IActivity Activity { get; } = activity;

    public ProtoActivityM2WelcomPart Proto { get; } = proto;

    public bool Showed => _showed;

    public void Setup() { }

    public void Tick() { }

    /// <summary>Queues the welcome for when the board is open and the event active; a step already queued stays the only one.</summary>
    public void FillWelcomeSteps(UIScheduler scheduler)
    {
        object[] deps = [Activity, .. Activity.Parts];
        scheduler.Add(
            () => !_showed && Activity.State == EnumActivityState.ACTIVE,
            () =>
                new UIWaitSequencer()
                    .Submit(new UIStepWaitUIFromConfWindow<ActivityM2WelcomePart>(Proto.window, factory, deps))
                    .SubmitSimpleCallback(new UIStepAction(() => _showed = true)),
            Proto.scheduler_preset,
            UIContextFlags.Board,
            greeting: UIContext.Greets
        );
    }

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        if (newState == EnumActivityState.ACTIVE)
            FillWelcomeSteps(uiScheduler);
        else if (newState == EnumActivityState.INCOMING)
            _showed = false;
    }

    /// <summary>Shows the welcome again, as a new run would.</summary>
    public void Reset()
    {
        _showed = false;
        FillWelcomeSteps(uiScheduler);
    }

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_m2_welcome)
            if (row.activity_id == Activity.Id)
                _showed = row.showed;
    }

    public void Save(DataGame dataGame) =>
        dataGame.activity_m2_welcome.Add(
            new DataActivityM2Welcome
            {
                player_id = 0,
                activity_id = Activity.Id,
                showed = _showed,
            }
        );
}
