/*
 * Binds a super drop part as its node's view model, when the node starts or when a window passes
 * the part to Hold. Injection alone only refreshes a model that is already set.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>Holds the running super drop part for the templates of its windows and its board widget.</summary>
public sealed class ActivitySuperDropHolder : ModelHolder<ActivitySuperDrop>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySuperDrop? _activityPart = null;

    public void FinishInjection()
    {
        if (Model is not null && _activityPart is not null)
            SetViewModel(_activityPart, false);
    }

    protected override void OnStarted() => Hold(_activityPart);

    public void Hold(ActivitySuperDrop? part)
    {
        // The first part kept wins; a later call with another part binds the kept one again.
        _activityPart ??= part;
        if (_activityPart is not null)
            SetViewModel(_activityPart, false);
    }
}
