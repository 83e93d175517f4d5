/*
 * Fills the event's main window from the running activity. BindSelf puts the configured texts into
 * the bindable properties; OnStarted then finds the activity, passes three of those texts through
 * its Words method and copies its state once, so it relies on BindSelf having run first. Only the
 * tutorial flag is followed after that, through a subscription that OnDestroyed takes off. With no
 * running event the window still opens, with empty progress and the completed state.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>
/// The event's main window: the round's points toward the ultra mode, the ultra mode's countdown once it runs, and a
/// button to the rules.
/// </summary>
public sealed class UIZaruvizeMainScreen : ModelHolder<UIZaruvizeMainScreen>, IViewModel, IUISelf, IInjectionTarget
{
    public TutorialFocusTarget? _infoFocus;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [InjectOptional, NotCopied]
    private ConfUIZaruvizeMainLocalization? _confLocalization = null;

    /// <summary>
    /// Null until OnStarted, and still null after it when no event runs. It is kept so that
    /// OnDestroyed unsubscribes from the same activity that OnStarted subscribed to.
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
        // The localization is optional; without it each text becomes an empty string rather than
        // null.
        TextTitle.Value = _confLocalization?.title ?? "";
        TextDescription.Value = _confLocalization?.description ?? "";
        TextActiveMode.Value = _confLocalization?.active_mode ?? "";
        TextEndEvent.Value = _confLocalization?.end_event ?? "";
        TextContinue.Value = _confLocalization?.btn_continue ?? "";
    }

    protected override void OnStarted()
    {
        _zaruvize = ZaruvizeLookup.Running(_factory);
        if (_zaruvize is not null)
        {
            // Words gets the value BindSelf has stored and the result replaces it. Run before
            // BindSelf, this would work on the initial empty strings.
            TextDescription.Value = _zaruvize.Words(TextDescription.Value);
            TextActiveMode.Value = _zaruvize.Words(TextActiveMode.Value);
            TextEndEvent.Value = _zaruvize.Words(TextEndEvent.Value);
        }
        SetViewModel(this, false);
        // These are one-time copies: progress, mode and round changes made while the window is
        // open do not reach them.
        TextProgress.Value = _zaruvize?.TextProgress.Value ?? "";
        ProgressFill.Value = _zaruvize?.ProgressFill.Value ?? 0;
        IsActiveUltraMode.Value = _zaruvize?.IsActiveUltraMode.Value ?? false;
        // A missing event counts as completed, as does one whose round is not active; only an
        // active round gives false.
        IsCompletedEvent.Value = _zaruvize is null || !_zaruvize.IsActiveRound.Value;
        FinishUltraModeStamp.Value = _zaruvize?.FinishUltraModeStamp.Value ?? 0;
        IsTutorialMode.Value = _zaruvize?.IsTutorialMode.Value ?? false;
        // The activity holds a reference to this screen through the handler, so the subscription
        // has to be paired with the removal in OnDestroyed.
        if (_zaruvize is not null)
            _zaruvize.IsTutorialMode.OnValueChanged += OnTutorialModeChanged;
    }

    protected override void OnDestroyed()
    {
        if (_zaruvize is not null)
            _zaruvize.IsTutorialMode.OnValueChanged -= OnTutorialModeChanged;
        base.OnDestroyed();
    }

    private void OnTutorialModeChanged() => IsTutorialMode.Value = _zaruvize?.IsTutorialMode.Value ?? false;

    [BindableMethod]
    public void Action_ClickInfo() => UIZaruvizeRulesScreen.Open(_factory).Forget();
}
