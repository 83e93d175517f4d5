/*
 * Shows the event's rules in a window whose texts are set in two steps. BindSelf stores the
 * configured texts, then OnStarted looks up the running event, formats the ultra mode's length and
 * passes the first three descriptions through the event's Words method. The second step rewrites
 * what the first stored, so the order matters. Nothing is subscribed to, so the texts stay as they
 * were when the window started.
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

/// <summary>The rules: how points are earned, what the ultra mode does and how long it lasts.</summary>
public sealed class UIZaruvizeRulesScreen : ModelHolder<UIZaruvizeRulesScreen>, IViewModel, IUISelf, IInjectionTarget
{
    public const string WindowId = "@windows/zaruvize_rules";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    /// <summary>
    /// Optional: without it the window opens with empty texts, apart from the point label and the
    /// duration.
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
        // The point label is fixed in code and does not come from the localization.
        TextPoint.Value = "+1";
    }

    protected override void OnStarted()
    {
        // Looked up once and held only in a local, so there is nothing to release when the window
        // goes.
        var zaruvize = ZaruvizeLookup.Running(_factory);
        var duration = zaruvize?.UltraModeTotalDuration ?? 0;
        TextUltraModeDuration.Value = DateTimeExtensions.ToTimerText((long)duration, false);
        // With no running event the configured texts stay as they are. TextDescription4 is left
        // out of the list and is shown as configured in either case.
        if (zaruvize is not null)
            foreach (var text in (Property<string>[])[TextDescription, TextDescription2, TextDescription3])
                text.Value = zaruvize.Words(text.Value);
        SetViewModel(this, false);
    }
}
