using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SpecialOrder;

/// <summary>Gives the special order's card mark its event, so that a tap shows the extra items the order pays.</summary>
public sealed class SpecialOrderIconWidget : ModelHolder<ActivitySpecialOrder>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySpecialOrder? _part = null;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        if (_part is not null)
            SetViewModel(_part, false);
    }
}
