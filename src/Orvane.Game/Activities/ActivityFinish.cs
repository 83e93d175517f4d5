/*
 * Holds the end stamp of an activity's run and derives from it an expiry flag that views can bind
 * to. The flag is a stored value, refreshed by Setup, SetFinishStamp and every Tick; Tick then
 * uses it to move the activity to FINISH.
 */
using Orvane.Core;
using Orvane.Game.Activities.Parts;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities;

/// <summary>When the run ends; the part that moves a running activity to FINISH once its time is over.</summary>
public sealed class ActivityFinish : IActivityPart, IActivityPersistentPart, IActivityFinish, IViewModel
{
    private readonly ITimeProvider _time;
    private readonly bool _timerlessActivity;

    public ActivityFinish(IActivity activity, long finishStamp, ITimeProvider time)
    {
        Activity = activity;
        _time = time;
        FinishStamp.Value = finishStamp;
        // Looked up once, so a timerless part must be assigned before this object is built;
        // ActivityManager makes the configured parts first. For such an activity the flag still
        // turns true, but Tick leaves the state alone.
        _timerlessActivity = activity.FindImplementation<ActivityTimerlessPart>() is not null;
    }

    public IActivity Activity { get; }

    /// <summary>A negative stamp means the run has no end.</summary>
    public Property<long> FinishStamp { get; } = new();

    public Property<bool> IsTimeExpired { get; } = new();

    public Property<string> PopupMessage { get; } = new();

    public void ChangeFinishTimeForced(long newValue) => SetFinishStamp(newValue);

    /// <summary>
    /// A later stamp clears the expiry flag at once but does not bring the activity back from
    /// FINISH.
    /// </summary>
    public void SetFinishStamp(long timestamp)
    {
        FinishStamp.Value = timestamp;
        RefreshTimeExpiredState();
    }

    /// <summary>
    /// The end itself counts as expired: with a stamp of 100 the flag is false at 99 and true at
    /// 100.
    /// </summary>
    public void RefreshTimeExpiredState() =>
        IsTimeExpired.Value = FinishStamp.Value >= 0 && _time.CurrentTimeStamp >= FinishStamp.Value;

    public bool TimeIsOver() => IsTimeExpired.Value;

    /// <summary>
    /// Zero does not by itself mean the run is over, since a negative, endless stamp gives zero
    /// too.
    /// </summary>
    public long Duration() => Math.Max(0, FinishStamp.Value - _time.CurrentTimeStamp);

    public void Setup() => RefreshTimeExpiredState();

    public void Tick()
    {
        RefreshTimeExpiredState();
        // An incoming activity whose time ran out goes straight to FINISH.
        if (
            IsTimeExpired.Value
            && !_timerlessActivity
            && Activity.State
                is not (
                    EnumActivityState.FINISH
                    or EnumActivityState.ARCHIVE
                    or EnumActivityState.COOLDOWN
                    or EnumActivityState.HISTORY
                )
        )
            Activity.ChangeState(EnumActivityState.FINISH);
    }

    public void Load(DataGame dataGame) { }

    /// <summary>
    /// Row ids follow the position in the list, starting at 1; activity_id ties the row to its
    /// activity.
    /// </summary>
    public void Save(DataGame dataGame) =>
        dataGame.activity_finish.Add(
            new DataActivityFinish
            {
                id = (uint)dataGame.activity_finish.Count + 1,
                activity_id = Activity.Id,
                finish_stamp = FinishStamp.Value,
            }
        );
}
