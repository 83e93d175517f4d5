/*
 * Shows a finished sign-in or sign-out in a configured window. OpenAsync finds the window's record
 * and passes the outcome and the record's icons along as the objects to open with. When the dialog
 * starts, it hands itself to the injected state, which writes the texts, logo and success flag
 * into the dialog's properties. The dialog itself thus decides nothing about wording; its button
 * only closes it.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Accounts.SaveProgress;

/// <summary>The dialog that tells how a sign-in or sign-out went, with the provider's picture and one button.</summary>
public sealed class UISaveProgressDialog : ModelHolder<UISaveProgressDialog>, IViewModel, IUISelf, IInjectionTarget
{
    public const string WindowPath = "@windows/save_progress/save_progress_dialog";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ConfUISaveProgressDialogLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private ConfUISaveProgressDialogIcon _confIcon = null!;

    [Inject, NotCopied]
    private UISaveProgressDialogState _state = null!;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextBtn { get; } = new();
    public Property<bool> IsSuccess { get; } = new();
    public Property<string> Logo { get; } = new();

    public IFactory Factory => _factory;

    /// <summary>Opens the dialog for an outcome; without its record nothing opens and the task gives null.</summary>
    public static Task<UIFromConfWindow<UISaveProgressDialog>?> OpenAsync(
        IFactory factory,
        UISaveProgressDialogState state
    )
    {
        // The record may be missing, so conf can be null here. The icons then fall back to a new
        // empty object, which keeps building the argument list from failing before the open call
        // deals with the null record.
        var conf = factory.Get<IConfigs>().Find<ConfUISaveProgressDialogWindow>(WindowPath);
        return UIFromConfWindow<UISaveProgressDialog>.OpenAsync(factory, conf, [state, conf?.icons ?? new()]);
    }

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        // The properties are filled before the view model is set. Wording for a new outcome
        // belongs in the state's getters, not here.
        _state.SetState(this, _confLocalization, _confIcon);
        SetViewModel(this, false);
    }

    [BindableMethod]
    public void OnClickClose() => _self?.Close();
}
