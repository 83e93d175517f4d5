using Orvane.Core;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Windows;

/// <summary>Holds the activity's configured windows part, so that an event's icon opens its screens by binding.</summary>
public sealed class UIActivityWindowsByConfigsHolder : ModelHolder<ActivityWindowsByConfigsPart>, IInjectionTarget
{
    [InjectOptional]
    private ActivityWindowsByConfigsPart? _part = null;

    public void FinishInjection()
    {
        if (_part is not null)
            SetViewModel(_part, false);
    }
}
