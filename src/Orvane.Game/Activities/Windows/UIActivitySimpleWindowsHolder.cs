using Orvane.Core;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Windows;

/// <summary>Holds the activity's window part, so that buttons of an event's icon open its screens by binding.</summary>
public sealed class UIActivitySimpleWindowsHolder : ModelHolder<ActivitySimpleWindowsPart>, IInjectionTarget
{
    [Inject]
    private ActivitySimpleWindowsPart _part = null!;

    public void FinishInjection() => SetViewModel(_part, false);
}
