using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>Holds the running super drop part for the event's widget beside the board.</summary>
public sealed class SuperDropM2Widget : ModelHolder<ActivitySuperDrop>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySuperDrop? _activityPart = null;

    public void FinishInjection()
    {
        if (_activityPart is not null)
            SetViewModel(_activityPart, false);
    }
}
