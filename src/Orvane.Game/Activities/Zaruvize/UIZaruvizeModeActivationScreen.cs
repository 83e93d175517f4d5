/*
 * Announces the ultra mode in a banner that shows a title and the mode's total length. Open
 * refuses a second banner, BindSelf keeps the window so that it can be closed later, and OnStarted
 * works out the duration text. The banner does not time itself: its caller decides when to call
 * AnimHide, which plays the hide scenario and closes the window after it.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets.Progress;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>The short banner that announces the ultra mode and its length; it hides with its own animation.</summary>
public sealed class UIZaruvizeModeActivationScreen
    : ModelHolder<UIZaruvizeModeActivationScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget
{
    public const string WindowId = "@windows/zaruvize_mode_activation";

    public TweenScenarioPlayer? _tweenScenario;
    public string _hideScenario = "";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [InjectOptional, NotCopied]
    private ConfUIZaruvizeModeActivationLocalization? _confLocalization = null;

    /// <summary>
    /// Set in BindSelf; until then AnimHide has no window to close and does nothing visible.
    /// </summary>
    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextModeDuration { get; } = new() { Value = "" };

    /// <summary>Opens the banner, unless one is open already in any state; then it opens nothing.</summary>
    public static async Task<UIFromConfWindow<UIZaruvizeModeActivationScreen>?> Open(IFactory factory)
    {
        // Searching in any state also catches a banner that is not fully shown, so callers must
        // treat null as an ordinary result.
        if (
            factory.Get<IUIWindowManager>().Find<UIFromConfWindow<UIZaruvizeModeActivationScreen>>(UIWindowState.Any)
            is not null
        )
            return null;
        return await ZaruvizeLookup.Open<UIZaruvizeModeActivationScreen>(factory, WindowId);
    }

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        TextTitle.Value = _confLocalization?.title ?? "";
    }

    protected override void OnStarted()
    {
        // With no running event the text is the timer form of 0. The cast to long drops any
        // fraction, so 90.7 would show as 90 seconds.
        var duration = ZaruvizeLookup.Running(_factory)?.UltraModeTotalDuration ?? 0;
        TextModeDuration.Value = DateTimeExtensions.ToTimerText((long)duration, false);
        SetViewModel(this, false);
    }

    /// <summary>Hides the banner with its scenario, then closes it; without one it closes at once.</summary>
    public void AnimHide()
    {
        // A missing player, a scenario that is not found as playing, or a destroyed screen falls
        // through to the immediate close below.
        if (!IsDestroyed && _tweenScenario?.PlayScenarioByName(_hideScenario) is { IsPlaying: true } scenario)
        {
            HideAfter(TweenScenarioPlayer.GetScenarioDuration(scenario)).Forget();
            return;
        }
        _self?.Close();
    }

    private async Task HideAfter(float seconds)
    {
        // Destruction cancels the wait without an exception, which is why the state is checked
        // again before closing.
        await Frames.Delay(seconds, DestroyToken).SuppressCancellation();
        if (!IsDestroyed)
            _self?.Close();
    }
}
