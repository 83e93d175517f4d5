using Orvane.Core;
using Orvane.Schema;
using Orvane.UIKit;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Windows;

/// <summary>
/// The start window shown at most once per kind of event in the player's whole game, with an optional reminder
/// that greets a run that has not been greeted yet.
/// </summary>
[ActivityPart(typeof(ProtoActivityOneTimeStartScreenPart))]
public sealed class ActivityOneTimeWelcomeScreenPart(
    IActivity activity,
    ProtoActivityOneTimeStartScreenPart proto,
    IUIWindowManager ui,
    UIScheduler uiScheduler,
    IFactory factory,
    IActivityManager activityManager
) : ActivityWelcomeScreenPart(activity, proto, ui, uiScheduler, factory), IActivityRemind
{
    /// <summary>Reminders raised by the game's start are not answered.</summary>
    public bool FromGameStartToo => false;

    public override bool ShouldShow() => !activityManager.GetOneTimeWelcomeState(Activity.Proto.type);

    protected override void OnDone(bool done) => activityManager.SetOneTimeWelcomeState(Activity.Proto.type, done);

    public void OnRemind()
    {
        if (proto.remind && !IsDone())
            PrepareRemindAction();
    }

    public void PrepareRemindAction() =>
        _UIScheduler.Add(
            ShouldPerformRemindAction,
            GetWelcomeActionStep,
            proto.scheduler_preset_remind,
            UIContextFlags.AnyState,
            greeting: UIContext.Greets
        );

    public bool ShouldPerformRemindAction() => ActivityIsActive && !IsDone() && CheckProgress();
}
