/*
 * Backs a two-button question window: it copies four localized texts into bindable properties and
 * turns the buttons into a callback and a close. The opener sets Accept, and OnAccept runs it
 * before closing. OnReject just closes the window, so the opener gets no call for a refusal.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Accounts.SaveProgress;

/// <summary>The question asked before signing out; only its accept button agrees, any other way out declines.</summary>
public sealed class UISaveProgressCancel : ModelHolder<UISaveProgressCancel>, IViewModel, IUISelf, IInjectionTarget
{
    public const string WindowPath = "@windows/save_progress/save_progress_cancel";

    [Inject, NotCopied]
    private ConfUISaveProgressCancelLocalization _confLocalization = null!;

    /// <summary>
    /// Stays null until BindSelf is called; until then both buttons leave the window as it is.
    /// </summary>
    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextBtnAccept { get; } = new();
    public Property<string> TextBtnReject { get; } = new();

    /// <summary>What the opener runs when the player agrees.</summary>
    [NotCopied]
    public Action? Accept;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        TextTitle.Value = _confLocalization.title;
        TextDescription.Value = _confLocalization.description;
        TextBtnAccept.Value = _confLocalization.btn_accept;
        TextBtnReject.Value = _confLocalization.btn_reject;
        SetViewModel(this, false);
    }

    [BindableMethod]
    public void OnAccept()
    {
        // Runs before the close, so an exception thrown by the callback leaves the window open.
        // With no callback set, accepting only closes.
        Accept?.Invoke();
        _self?.Close();
    }

    [BindableMethod]
    public void OnReject() => _self?.Close();
}
