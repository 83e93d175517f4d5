using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>
/// The sprint beside the board: binds the sprint itself, catches its badge up with the progress made while the board
/// was away, and has the countdown call for the start once it has run out.
/// </summary>
public sealed class SprintOrdersM2Icon : ModelHolder<ActivitySprintOrders>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySprintOrders? _part = null;

    [BindableMethod]
    public void Action_ClickMainScreen() => _part?.Action_ClickMainScreen();

    protected override void OnStarted()
    {
        base.OnStarted();
        if (_part is null)
            return;
        _part.UpdateIconProgress();
        SetViewModel(_part, false);
        UIExtensions.SetCompetedTimerText(Node, _part.Proto.start_orders_text);
    }
}
