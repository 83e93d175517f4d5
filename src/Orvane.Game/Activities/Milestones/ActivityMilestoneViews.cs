using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Views;

namespace Orvane.Game.Activities.Milestones;

/// <summary>Binds a reward track to a template, which lists its milestones; an event's icon is given its own track.</summary>
public sealed class ActivityMilestonesHolder : ModelHolder<ActivityMilestones>, IInjectionTarget
{
    [InjectOptional]
    private ActivityMilestones? _milestones = null;

    public void FinishInjection()
    {
        if (_milestones is not null)
            SetViewModel(_milestones, false);
    }
}

/// <summary>Shows the one child that tells a milestone's state: still locked, ready to collect, or collected.</summary>
public sealed class UIActivityRewardStateView : ValueViewBase<EnumActivityRewardState>
{
    public Node? Locked;
    public Node? Ready;
    public Node? Collected;

    public override void OnValueChanged(EnumActivityRewardState state)
    {
        Locked?.SetActive(state == EnumActivityRewardState.LOCK);
        Ready?.SetActive(state == EnumActivityRewardState.UNLOCK);
        Collected?.SetActive(state == EnumActivityRewardState.CLAIMED);
    }
}
