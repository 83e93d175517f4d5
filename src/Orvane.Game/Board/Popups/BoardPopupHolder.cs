using Orvane.Engine;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Popups;

/// <summary>The root component of a board popup's template: shows its view model by node names and closes its window.</summary>
public abstract class BoardPopupHolder : Component
{
    [NotCopied]
    private NameBoundView? _view;

    [NotCopied]
    private UIWindowBase? _window;

    public UIWindowBase? Window => _window;

    internal void Attach(UIWindowBase window) => _window = window;

    protected void Show(object model)
    {
        _view?.Dispose();
        _view = NameBoundView.Bind(Node, model);
    }

    public void Close() => _window?.Close();

    public void Action_Close() => Close();

    /// <summary>Raised once when the popup's template goes, however its window was closed.</summary>
    public event Action? Destroyed;

    protected override void OnDestroyed()
    {
        _view?.Dispose();
        _view = null;
        var destroyed = Destroyed;
        Destroyed = null;
        destroyed?.Invoke();
    }
}
