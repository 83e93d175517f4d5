/*
 * Fills the end window's texts once, when it starts, from the localization record and the sprint's
 * win flag, then binds the holder to itself as its own view model. A missing record leaves empty
 * texts.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Profile;
using Orvane.Game.Rewards;
using Orvane.Game.Shell.States;
using Orvane.Game.Sounds;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>The sprint's end window: won or lost, in the words of its record.</summary>
public sealed class UISprintOrdersEndScreenModelHolder
    : ModelHolder<UISprintOrdersEndScreenModelHolder>,
        IViewModel,
        IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySprintOrders? _part = null;

    [InjectOptional, NotCopied]
    private ConfUISprintOrdersEndLocalization? _texts = null;

    public Property<string> Title { get; } = new();
    public Property<string> TimerText { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ContinueBtnText { get; } = new();

    protected override void OnStarted()
    {
        Title.Value = _texts?.title ?? "";
        TimerText.Value = _texts?.timer_completed ?? "";
        // Only a part that says it is won gets the win text; a window opened without the part
        // reads as lost, since the missing flag counts as false.
        Description.Value = ((_part?.IsWin ?? false) ? _texts?.win_description : _texts?.lose_description) ?? "";
        ContinueBtnText.Value = _texts?.btn_continue ?? "";
        // Bound last, so the template meets texts that are already filled.
        SetViewModel(this, false);
    }
}
