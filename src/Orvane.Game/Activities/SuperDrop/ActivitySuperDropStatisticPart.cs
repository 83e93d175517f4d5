/*
 * Turns the steps of a super drop run into analytics records. Setup must run first, as it looks up
 * the two sibling parts the records draw on; without both of them the part stays disabled and
 * sends nothing. Each public send method names its action and, where needed, passes a callback for
 * its own field to Send, which creates the record, completes it through FillStatisticEvent and
 * fires it.
 */
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.Game.Orders;
using Orvane.Game.Shell.Errors;
using Orvane.Schema;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The super drop's analytics: one record at each step of the event, with the event's figures.</summary>
[ActivityPart(typeof(ProtoActivitySuperDropStatsPart))]
public sealed class ActivitySuperDropStatisticPart(
    IActivity activity,
    Analytic analytic,
    M2ItemDifficulties itemDifficulties
) : IActivityPart
{
    private ActivitySuperDrop? _event;
    private ActivityCumulStatsPart? _activityCumulStats;
    private bool _isDisabled;

    public IActivity Activity { get; } = activity;

    public void Setup()
    {
        _event = Activity.FindImplementation<ActivitySuperDrop>();
        _activityCumulStats = Activity.FindImplementation<ActivityCumulStatsPart>();
        // A missing part is reported once here, and Send then returns early instead of failing at
        // each step of the event.
        _isDisabled = _event is null || _activityCumulStats is null;
        if (_isDisabled)
            ExceptionHandling.SendRemoteErrorMessage("ActivitySuperDropStatisticPart: some part not found.", "", false);
    }

    public void Tick() { }

    public void SendStatisticStartEvent() => Send(Analytics.Catalogue.SuperDropAction.START);

    public void SendStatisticActivationEvent() => Send(Analytics.Catalogue.SuperDropAction.ACTIVATION);

    /// <summary>
    /// The saved energy is the sum of the rewards' difficulties: three rewards of 3, 3 and 5 give
    /// 11, and a null list gives 0. Summing as long keeps the total from overflowing a 32-bit
    /// value.
    /// </summary>
    public void SendStatisticStageReachedEvent(IReadOnlyList<ProtoM2Item>? rewards) =>
        Send(Analytics.Catalogue.SuperDropAction.STAGE_REACHED, e =>
            e.energy_save = rewards?.Sum(r => (long)itemDifficulties.GetDifficulty(r.id)) ?? 0
        );

    public void SendStatisticFinishEvent() => Send(Analytics.Catalogue.SuperDropAction.FINISH);

    public void SendStatisticGetPointsEvent(long points) =>
        Send(Analytics.Catalogue.SuperDropAction.GET_POINTS, e => e.points = (uint)points);

    private void Send(Analytics.Catalogue.SuperDropAction action, Action<Analytics.Catalogue.SuperDrop>? own = null)
    {
        if (_isDisabled || _event is null)
            return;
        var e = analytic.New<Analytics.Catalogue.SuperDrop>();
        // The step's own field is written before the common ones, so a field set in both places
        // would end with the common value.
        own?.Invoke(e);
        FillStatisticEvent(e, action);
        analytic.Fire(e);
    }

    /// <summary>
    /// Reads the event part without a null check, so Setup must have found it; Send makes sure of
    /// that before calling. It fills the record passed in and returns that same object.
    /// </summary>
    public Analytics.Catalogue.SuperDrop FillStatisticEvent(
        Analytics.Catalogue.SuperDrop data,
        Analytics.Catalogue.SuperDropAction action
    )
    {
        var part = _event!;
        data.super_drop_id = part.UniqId;
        data.super_drop_stages_id = part.Segment?.stages ?? 0;
        data.action = (byte)action;
        data.avg_energy_spend_7d_start = part.AvgEnergySpend7dStart;
        data.step = (byte)part.CurrentStageIndexValue;
        data.points_sum = (uint)part.TotalPoints;
        data.segment_id = part.SegmentId;
        _activityCumulStats?.FillEvent(data);
        return data;
    }
}
