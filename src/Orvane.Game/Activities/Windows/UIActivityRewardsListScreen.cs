using Orvane.Core;
using Orvane.Game.Activities.Milestones;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Windows;

/// <summary>
/// The list of an event's prizes: each milestone of its track with the prize, the points it takes and whether it is
/// still locked, ready to collect or collected. The list follows the track while the window is open.
/// </summary>
public sealed class UIActivityRewardsListScreen : ActivitySimpleScreen
{
    [Inject]
    private ActivityMilestones _milestones = null!;

    public override void Init(IFactory factory, IReadOnlyList<object>? deps)
    {
        base.Init(factory, deps);
        Node.GetComponent<ActivityMilestonesHolder>()?.SetViewModel(_milestones, false);
    }
}
