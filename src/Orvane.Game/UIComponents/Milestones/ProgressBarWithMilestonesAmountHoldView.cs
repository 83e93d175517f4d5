using Orvane.Engine;
using Orvane.UIKit.Views;

namespace Orvane.Game.UIComponents.Milestones;

/// <summary>Tells the milestone bar on its node to hold back a bound amount that is about to fly to it as icons.</summary>
public sealed class ProgressBarWithMilestonesAmountHoldView : ValueViewBase<long>
{
    [NotCopied]
    private ProgressBarWithMilestones? _progressBarWithMilestones;

    protected override void OnCreated()
    {
        _progressBarWithMilestones = Node.GetComponent<ProgressBarWithMilestones>();
        base.OnCreated();
    }

    public override void OnValueChanged(long value)
    {
        if (value > 0)
            _progressBarWithMilestones?.HoldAmountForFlyVfx(value);
    }
}
