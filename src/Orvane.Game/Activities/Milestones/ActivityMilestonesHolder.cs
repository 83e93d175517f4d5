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
