/*
 * Fills the start window's texts and order time from the optionally injected event and text record
 * each time BindSelf runs, then tells the event that its start window was shown.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SpecialOrder;

/// <summary>The start window of the special order: its texts and the time the order has, filled when it binds.</summary>
public sealed class SpecialOrderStartScreen
    : ModelHolder<SpecialOrderStartScreen>,
        IViewModel,
        IInjectionTarget,
        IUISelf
{
    [InjectOptional, NotCopied]
    private ActivitySpecialOrder? _part = null;

    [InjectOptional, NotCopied]
    private ConfUIAgreementLocalization? _texts = null;

    public Property<string> TitleText { get; } = new();
    public Property<string> DescriptionText { get; } = new();
    public Property<string> StartBtnText { get; } = new();
    public Property<long> OrderFinishTime { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    /// <summary>
    /// The screen is its own view model, so the bindings read the properties declared here.
    /// </summary>
    protected override void OnStarted() => SetViewModel(this, false);

    public void BindSelf(UIWindowBase self)
    {
        TitleText.Value = _texts?.title ?? "";
        DescriptionText.Value = _texts?.description ?? "";
        StartBtnText.Value = _texts?.btn_accept ?? "";
        // Without the event the time is 0, just as texts without their record become empty
        // strings.
        OrderFinishTime.Value = _part?.OrderFinishTime ?? 0;
        _part?.StartWindowShown();
    }
}
