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

/// <summary>
/// The starter bonus's home-screen icon: the bonus text, and a tap that opens the gift waiting behind it, or the
/// information window when none waits.
/// </summary>
public sealed class StarterBonusMainMenuIcon : UIActivityLobbyIcon, IViewModel
{
    public StarterBonusIconModelHolder? _iconModelHolder;

    private ActivityStarterBonus? _activity;

    public Property<string> BonusText { get; } = new() { Value = "" };

    protected override void OnStarted() => _iconModelHolder?.SetViewModel(this, false);

    protected override void OnActivityRefresh(IActivity? activity)
    {
        if (activity is null)
            return;
        _activity = activity.FindImplementation<ActivityStarterBonus>();
        BonusText.Value = _activity?.BonusText ?? "";
    }

    [BindableMethod]
    public void ShowWindow() => _activity?.OpenFromIcon();
}
