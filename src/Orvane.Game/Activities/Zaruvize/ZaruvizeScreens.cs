/*
 * Holds the event's three windows and the lookup they share. Each window follows the same path: a
 * static Open goes through ZaruvizeLookup, BindSelf stores the configured texts, and OnStarted
 * reads the running activity and publishes the screen as its own view model. The main window also
 * sets its progress bar and follows the tutorial flag until it is destroyed. The rules window
 * opens from the main one, while the activation banner is closed by its caller through AnimHide.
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

/// <summary>Finds the running zaruvize event, for windows opened with no dependencies of their own.</summary>
internal static class ZaruvizeLookup
{
    /// <summary>
    /// Each step may find nothing, and the whole chain then gives null; the windows answer that
    /// with zeros and empty texts.
    /// </summary>
    public static ActivityZaruvize? Running(IFactory? factory) =>
        factory
            ?.Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.ZARUVIZE)
            ?.FindImplementation<ActivityZaruvize>();

    /// <summary>
    /// The id is hashed to the number that the window configuration is opened by, and the empty
    /// list means no extra dependencies are handed over.
    /// </summary>
    public static Task<UIFromConfWindow<T>?> Open<T>(IFactory factory, string id)
        where T : class => UIFromConfWindow<T>.OpenAsync(factory, ConfigHash.NumericId(id), []);
}

/// <summary>
/// The event's main window: the round's points toward the ultra mode, the ultra mode's countdown once it runs, and a
/// button to the rules.
/// </summary>
public sealed class UIZaruvizeMainScreen : ModelHolder<UIZaruvizeMainScreen>, IViewModel, IUISelf, IInjectionTarget
{
    /// <summary>
    /// May be unset; the progress is then available only through the ProgressFill property.
    /// </summary>
    public UIAnchorProgressBar? _progressBar;
    public TutorialFocusTarget? _infoFocus;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [InjectOptional, NotCopied]
    private ConfUIZaruvizeMainLocalization? _confLocalization = null;

    /// <summary>
    /// Remembered from OnStarted so that the tutorial handler is removed from the very activity it
    /// was added to.
    /// </summary>
    [NotCopied]
    private ActivityZaruvize? _zaruvize;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextActiveMode { get; } = new() { Value = "" };
    public Property<string> TextEndEvent { get; } = new() { Value = "" };
    public Property<string> TextContinue { get; } = new() { Value = "" };
    public Property<string> TextProgress { get; } = new() { Value = "" };
    public Property<float> ProgressFill { get; } = new();
    public Property<bool> IsActiveUltraMode { get; } = new();
    public Property<bool> IsCompletedEvent { get; } = new();
    public Property<bool> IsTutorialMode { get; } = new();
    public Property<long> FinishUltraModeStamp { get; } = new();

    /// <summary>The info button, for a lesson that points at it.</summary>
    public TutorialFocusTarget? InfoFocus => _infoFocus;

    public static Task<UIFromConfWindow<UIZaruvizeMainScreen>?> Open(IFactory factory) =>
        ZaruvizeLookup.Open<UIZaruvizeMainScreen>(factory, ActivityZaruvize.MainWindowId);

    public void BindSelf(UIWindowBase self)
    {
        // Runs before the activity is known, so only configured texts are set here; a missing
        // localization gives empty ones.
        TextTitle.Value = _confLocalization?.title ?? "";
        TextDescription.Value = _confLocalization?.description ?? "";
        TextActiveMode.Value = _confLocalization?.active_mode ?? "";
        TextEndEvent.Value = _confLocalization?.end_event ?? "";
        TextContinue.Value = _confLocalization?.btn_continue ?? "";
    }

    protected override void OnStarted()
    {
        _zaruvize = ZaruvizeLookup.Running(_factory);
        SetViewModel(this, false);
        // State is copied once at the start. A round that moves on while the window is open does
        // not change these values.
        TextProgress.Value = _zaruvize?.TextProgress.Value ?? "";
        ProgressFill.Value = _zaruvize?.ProgressFill.Value ?? 0;
        IsActiveUltraMode.Value = _zaruvize?.IsActiveUltraMode.Value ?? false;
        // True both when no event runs and when its round is over, so the window has a state to
        // show in either case.
        IsCompletedEvent.Value = _zaruvize is null || !_zaruvize.IsActiveRound.Value;
        FinishUltraModeStamp.Value = _zaruvize?.FinishUltraModeStamp.Value ?? 0;
        IsTutorialMode.Value = _zaruvize?.IsTutorialMode.Value ?? false;
        // The bar is set directly from the copied value and updated as static data, so it opens at
        // its level instead of animating up from zero. It must come after ProgressFill is
        // assigned.
        if (_progressBar is not null)
        {
            _progressBar.Progress = ProgressFill.Value;
            _progressBar.UpdateStaticData();
        }
        // The one value followed live, because a lesson can switch it while the window is open.
        if (_zaruvize is not null)
            _zaruvize.IsTutorialMode.OnValueChanged += OnTutorialModeChanged;
    }

    protected override void OnDestroyed()
    {
        // Without this the activity would keep calling a destroyed screen. The null check covers a
        // window that never found an event.
        if (_zaruvize is not null)
            _zaruvize.IsTutorialMode.OnValueChanged -= OnTutorialModeChanged;
        base.OnDestroyed();
    }

    /// <summary>
    /// The event carries no value, so the handler reads the current flag from the activity again.
    /// </summary>
    private void OnTutorialModeChanged() => IsTutorialMode.Value = _zaruvize?.IsTutorialMode.Value ?? false;

    [BindableMethod]
    public void Action_ClickInfo() => UIZaruvizeRulesScreen.Open(_factory).Forget();
}

/// <summary>The rules: how points are earned, what the ultra mode does and how long it lasts.</summary>
public sealed class UIZaruvizeRulesScreen : ModelHolder<UIZaruvizeRulesScreen>, IViewModel, IUISelf, IInjectionTarget
{
    public const string WindowId = "@windows/zaruvize_rules";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    /// <summary>
    /// Optional, so a missing localization leaves the texts empty instead of stopping the window.
    /// </summary>
    [InjectOptional, NotCopied]
    private ConfUIZaruvizeRulesLocalization? _confLocalization = null;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextDescription { get; } = new() { Value = "" };
    public Property<string> TextDescription2 { get; } = new() { Value = "" };
    public Property<string> TextDescription3 { get; } = new() { Value = "" };
    public Property<string> TextDescription4 { get; } = new() { Value = "" };
    public Property<string> TextReadyOrder { get; } = new() { Value = "" };
    public Property<string> TextContinue { get; } = new() { Value = "" };
    public Property<string> TextUltraModeDuration { get; } = new() { Value = "" };
    public Property<string> TextPoint { get; } = new() { Value = "" };

    public static Task<UIFromConfWindow<UIZaruvizeRulesScreen>?> Open(IFactory factory) =>
        ZaruvizeLookup.Open<UIZaruvizeRulesScreen>(factory, WindowId);

    public void BindSelf(UIWindowBase self)
    {
        TextTitle.Value = _confLocalization?.title ?? "";
        TextDescription.Value = _confLocalization?.description ?? "";
        TextDescription2.Value = _confLocalization?.description2 ?? "";
        TextDescription3.Value = _confLocalization?.description3 ?? "";
        TextDescription4.Value = _confLocalization?.description4 ?? "";
        TextReadyOrder.Value = _confLocalization?.ready_order ?? "";
        TextContinue.Value = _confLocalization?.btn_continue ?? "";
        // A constant label, the same for every language.
        TextPoint.Value = "+1";
    }

    protected override void OnStarted()
    {
        // A missing event counts as a duration of 0, and the cast to long cuts off any part of a
        // second: 59.9 would become 59.
        var duration = ZaruvizeLookup.Running(_factory)?.UltraModeTotalDuration ?? 0;
        TextUltraModeDuration.Value = DateTimeExtensions.ToTimerText((long)duration, false);
        SetViewModel(this, false);
    }
}

/// <summary>The short banner that announces the ultra mode and its length; it hides with its own animation.</summary>
public sealed class UIZaruvizeModeActivationScreen
    : ModelHolder<UIZaruvizeModeActivationScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget
{
    public const string WindowId = "@windows/zaruvize_mode_activation";

    public TweenScenarioPlayer? _tweenScenario;
    /// <summary>
    /// Name of the scenario that AnimHide asks the player for; if it does not start playing, the
    /// banner closes without animation.
    /// </summary>
    public string _hideScenario = "";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [InjectOptional, NotCopied]
    private ConfUIZaruvizeModeActivationLocalization? _confLocalization = null;

    /// <summary>
    /// The window that holds this banner, stored by BindSelf so that AnimHide and HideAfter can
    /// close it.
    /// </summary>
    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextModeDuration { get; } = new() { Value = "" };

    /// <summary>Opens the banner, unless one is open already in any state; then it opens nothing.</summary>
    public static async Task<UIFromConfWindow<UIZaruvizeModeActivationScreen>?> Open(IFactory factory)
    {
        // Guards against two banners at once. Any state counts, so a banner that is still opening
        // or hiding blocks a new one too, and the caller gets null.
        if (
            factory.Get<IUIWindowManager>().Find<UIFromConfWindow<UIZaruvizeModeActivationScreen>>(UIWindowState.Any)
            is not null
        )
            return null;
        return await ZaruvizeLookup.Open<UIZaruvizeModeActivationScreen>(factory, WindowId);
    }

    public void BindSelf(UIWindowBase self)
    {
        // Must be stored before AnimHide is called, since closing goes through this reference.
        _self = self;
        TextTitle.Value = _confLocalization?.title ?? "";
    }

    protected override void OnStarted()
    {
        // The total length of the mode is shown, not the time left, so the text needs no updates
        // while the banner is up.
        var duration = ZaruvizeLookup.Running(_factory)?.UltraModeTotalDuration ?? 0;
        TextModeDuration.Value = DateTimeExtensions.ToTimerText((long)duration, false);
        SetViewModel(this, false);
    }

    /// <summary>Hides the banner with its scenario, then closes it; without one it closes at once.</summary>
    public void AnimHide()
    {
        // Asking for IsPlaying as well as a scenario makes sure the delayed close is used only
        // when there is an animation to wait for.
        if (!IsDestroyed && _tweenScenario?.PlayScenarioByName(_hideScenario) is { IsPlaying: true } scenario)
        {
            // The close is timed by the scenario's own duration: one of 0.4 s closes the window
            // 0.4 s later. AnimHide itself returns at once.
            HideAfter(TweenScenarioPlayer.GetScenarioDuration(scenario)).Forget();
            return;
        }
        _self?.Close();
    }

    private async Task HideAfter(float seconds)
    {
        // The wait ends early and quietly if the screen is destroyed, so the check that follows
        // decides whether there is still a window to close.
        await Frames.Delay(seconds, DestroyToken).SuppressCancellation();
        if (!IsDestroyed)
            _self?.Close();
    }
}
