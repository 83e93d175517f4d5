using Orvane.UIKit.Mvvm;

namespace Orvane.Game.UIComponents.Milestones;

/// <summary>Makes the milestone bar on its node the view model of the views below it.</summary>
public sealed class ProgressBarWithMilestonesModelHolder : ModelHolder<ProgressBarWithMilestones>
{
    protected override void OnCreated()
    {
        if (Node.GetComponent<ProgressBarWithMilestones>() is { } bar)
            SetViewModel(bar, false);
    }
}
