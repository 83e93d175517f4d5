using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Milestones;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Layout;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>One day's toggle of the main window.</summary>
public sealed class StoreGoalsDayToggleModel : IViewModel
{
    public StoreGoalsDayToggleModel(int dayNum)
    {
        DayNum.Value = dayNum;
    }

    public event Action<int>? OnClick;

    public Property<string> ToogleTagDay { get; } = new() { Value = "" };
    public Property<int> DayNum { get; } = new();
    public Property<int> NotificationCounter { get; } = new();
    public Property<bool> IsEnable { get; } = new();

    /// <summary>What the day's toggle shows; the player's tap writes it silently, and the screen's choice follows.</summary>
    public Property<bool> Chosen { get; } = new();
    public Property<bool> IsLocked { get; } = new();
    public Property<bool> IsAllDone { get; } = new();

    /// <summary>The counter shows while the day has goals to collect.</summary>
    public Property<bool> HasNotification { get; } = new();

    public int DayNumValue => DayNum.Value;

    public void RefreshLocalization(string tag) => ToogleTagDay.Value = tag;

    public void SetEnableState(bool value)
    {
        IsEnable.Value = value;
        Chosen.Value = value;
    }

    public void SetLockedState(bool value) => IsLocked.Value = value;

    public void SetAllDoneState(bool value) => IsAllDone.Value = value;

    public void SetNotificationCount(int value)
    {
        NotificationCounter.Value = value;
        HasNotification.Value = value > 0;
    }

    [BindableMethod]
    public void Click() => OnClick?.Invoke(DayNum.Value);

    /// <summary>The day's toggle turned on: its errands are shown. The day it took over from lets go without a word.</summary>
    [BindableMethod]
    public void Choose(bool on)
    {
        if (on)
            Click();
    }
}

/// <summary>Binds one day toggle of the main window.</summary>
public sealed class StoreGoalsDayToggleModelHolder : ModelHolder<StoreGoalsDayToggleModel>;
