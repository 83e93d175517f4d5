using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Accounts;

/// <summary>Says the login was suspended because the account signed in on another device; its one button quits.</summary>
public sealed class UIBadAuth : ModelHolder<UIBadAuth>, IViewModel, IInjectionTarget
{
    [Inject]
    private ConfUIBadAuthLocalization _confLocalization = null!;

    public Property<string> TitleText { get; } = new();
    public Property<string> DescriptionText { get; } = new();
    public Property<string> ButtonQuitText { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        TitleText.Value = _confLocalization.title;
        DescriptionText.Value = _confLocalization.description;
        ButtonQuitText.Value = _confLocalization.button_quit;
        SetViewModel(this, false);
    }

    [BindableMethod]
    public void OnClickQuit()
    {
        Log.Info("GameQuit.Quit() - Quit game bad auth");
        GameQuit.Quit();
    }
}
