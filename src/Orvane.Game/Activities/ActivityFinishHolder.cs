using Orvane.Core;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities;

/// <summary>Gives a template the end of the run of the activity whose window shows it, for timers and expiry marks.</summary>
public sealed class ActivityFinishHolder : ModelHolder<ActivityFinish>, IInjectionTarget
{
    [InjectOptional]
    private ActivityFinish? _activityFinish = null;

    protected override void OnStarted() => SetViewModel(_activityFinish, false);

    public void FinishInjection()
    {
        if (ViewModel is not null && _activityFinish is not null)
            SetViewModel(_activityFinish, false);
    }
}
