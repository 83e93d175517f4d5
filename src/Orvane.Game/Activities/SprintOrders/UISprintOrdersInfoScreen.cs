/*
 * Shows the sprint's rules as plain texts with the player's portrait. The screen copies its
 * localization into bindable properties when it starts, then hands itself to the model holder on
 * its own node, which carries those values to the template. Profile, texts, portrait and holder
 * may each be missing, and the rest is still shown.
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

/// <summary>The sprint's rules: three lines and the time rule, with the player's own portrait.</summary>
public sealed class UISprintOrdersInfoScreen : UIScreen, IViewModel
{
    [InjectOptional, NotCopied]
    private IProfileManager? _profiles = null;

    /// <summary>The portrait the rules show: the player's own.</summary>
    public PlayerAvatarHolder? playerAvatarHolder;

    [InjectOptional, NotCopied]
    private ConfUISprintOrdersInfoLocalization? _texts = null;

    public Property<string> Title { get; } = new();
    public Property<string> Rule1 { get; } = new();
    public Property<string> Rule2 { get; } = new();
    public Property<string> Rule3 { get; } = new();
    public Property<string> RuleTime { get; } = new();
    public Property<string> TapToContinue { get; } = new();

    /// <summary>
    /// Each text falls back to an empty string when there is no record or the record has no such
    /// text, so the properties hold no null after this.
    /// </summary>
    protected override void OnStarted()
    {
        Title.Value = _texts?.title ?? "";
        Rule1.Value = _texts?.rule1 ?? "";
        Rule2.Value = _texts?.rule2 ?? "";
        Rule3.Value = _texts?.rule3 ?? "";
        RuleTime.Value = _texts?.rule_time ?? "";
        TapToContinue.Value = _texts?.tap_to_continue ?? "";
        if (_profiles is not null)
            playerAvatarHolder?.SetViewModel(_profiles.MyProfile, false);
        // The holder is looked up on this screen's own node; without one there the screen still
        // opens, but its values aren't bound here.
        Node.GetComponent<UISprintOrdersInfoScreenModelHolder>()?.SetViewModel(this, false);
    }
}

/// <summary>Binds the sprint's rules template to its screen.</summary>
public sealed class UISprintOrdersInfoScreenModelHolder : ModelHolder<UISprintOrdersInfoScreen>;
