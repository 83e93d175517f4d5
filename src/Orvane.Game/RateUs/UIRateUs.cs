/*
 * Puts the rating question to the player and passes a yes to `RateUsManager`, which holds the
 * state. `OpenAsync` wires the manager in before opening, then fills the texts and binds the view;
 * both answers and the back button end in `Close`.
 */
using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.RateUs;

/// <summary>The rate-us window: a question with a rate button and a not-now button.</summary>
[HeldBy("UIRateUsHolder")]
public sealed class UIRateUs : UISimpleWindow, IViewModel
{
    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();

    private RateUsManager? _manager;

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = true, SortingLayerOverride = "UI Foreground" };

    public override BackButtonEvent OnHardwareBackButton()
    {
        // Back counts as "not now": the rated flag stays unset, so a higher threshold can still
        // prompt.
        OnReject();
        return BackButtonEvent.Finished;
    }

    /// <summary>Opens the window from its record; opening it marks the current threshold shown.</summary>
    public static async Task<UIRateUs> OpenAsync(IFactory factory, ConfUIWindow conf)
    {
        var texts = conf.localization as ConfUIRateUsLocalization ?? new ConfUIRateUsLocalization();
        var window = UIWindowManagerExtension.New<UIRateUs>(factory.Get<IUIWindowManager>(), conf.prefab, []);
        window.Setup(factory);
        window._manager = factory.Get<RateUsManager>();
        window.DelegateOnClose += window._manager.OnWindowClose;
        await window.OpenAsync();
        window.TextTitle.Value = texts.title;
        window.TextDescription.Value = texts.description;
        window.Visuals?.GetComponent<UIRateUsHolder>()?.SetViewModel(window, false);
        // Reached only once opening succeeded, so a failed open leaves the threshold unshown. With
        // thresholds 5 and 10 at level 7, this marks 5.
        window._manager.OnWindowShown();
        return window;
    }

    [BindableMethod]
    public void OnRate()
    {
        // Must precede `Close`: the manager's close handler reads the rated flag to log the
        // outcome.
        _manager?.OnRate();
        Close();
    }

    [BindableMethod]
    public void OnReject() => Close();
}
