using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>
/// A sheet marked TEST that stands where a phone shows a service's own page: it is its own view model, shows its texts
/// once started, and hears when it closes, however it is closed, so that backing out gives the sheet's "no".
/// </summary>
public abstract class UITestSheet<T> : ModelHolder<T>, IViewModel, IInjectionTarget, IUISelf
    where T : UITestSheet<T>
{
    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextMark { get; } = new();

    /// <summary>The words that mark the sheet as a test.</summary>
    protected abstract string TestMark { get; }

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        self.DelegateOnClose += () => OnClosed(self);
    }

    protected override void OnStarted()
    {
        TextMark.Value = TestMark;
        ShowTexts();
        SetViewModel(this, false);
    }

    /// <summary>Fills the sheet's own texts, before it binds.</summary>
    protected abstract void ShowTexts();

    /// <summary>The sheet is closing: by an answer, the back button, the tint or the game going down.</summary>
    protected abstract void OnClosed(UIWindowBase self);

    protected void CloseSheet() => _self?.Close();
}
