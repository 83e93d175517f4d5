/*
 * Tells the player at which level the next gift waits. BindSelf fills the texts from the injected
 * localization, asking GetLevel for the number, and OnStarted binds the window to itself as its
 * own view model. The level is read once, when the texts are filled, so a window already open
 * doesn't follow a later level.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StarterBonus;

/// <summary>The starter bonus's information window: the level at which the next gift waits.</summary>
public sealed class UIStarterBonusMainScreen
    : ModelHolder<UIStarterBonusMainScreen>,
        IGivesWayToStarterPurchase,
        IViewModel,
        IUISelf,
        IInjectionTarget
{
    [Inject, NotCopied]
    private ConfUIStarterBonusMainLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextContinue { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        TextTitle.Value = _confLocalization.title;
        // The description is a format string whose {0} takes the level: a next rung at level 12
        // puts "12" there, in the invariant culture.
        TextDescription.Value = string.Format(CultureInfo.InvariantCulture, _confLocalization.description, GetLevel());
        TextContinue.Value = _confLocalization.btn_continue;
    }

    /// <summary>The next gift's level as a plain number; "-" without a running starter bonus.</summary>
    public string GetLevel() =>
        StarterBonusLookup.Find(_factory) is { } part ? part.NextLevel.ToString(CultureInfo.InvariantCulture) : "-";

    protected override void OnStarted() => SetViewModel(this, false);
}
