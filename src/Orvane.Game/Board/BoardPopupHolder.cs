using Orvane.Engine;

namespace Orvane.Game.Board;

/// <summary>The root component of a board popup: binds its view model by node names and closes the popup.</summary>
public abstract class BoardPopupHolder : Component
{
    private NameBoundView? _view;
    private readonly List<Action> _onClose = [];

    public bool IsClosing { get; private set; }

    /// <summary>Runs once when the popup closes, however it closes.</summary>
    public void DelegateOnClose(Action action) => _onClose.Add(action);

    protected void Show(object model)
    {
        _view?.Dispose();
        _view = NameBoundView.Bind(Node, model);
    }

    public void Close()
    {
        if (IsClosing)
            return;
        IsClosing = true;
        _view?.Dispose();
        Node.Destroy();
        foreach (var action in _onClose)
            action();
        _onClose.Clear();
    }

    public void Action_Close() => Close();

    protected override void OnUpdate()
    {
        // The back button closes the topmost popup only.
        if (World?.Input.BackPressed == true && IsTopmost() && BoardPopup.TakeBack(World))
            Close();
    }

    protected override void OnDestroyed() => Close();

    private bool IsTopmost() =>
        World!.ActiveScene.Roots.LastOrDefault(r =>
            r is { IsDestroyed: false } && r.GetComponent<BoardPopupHolder>() is { IsClosing: false }
        ) == Node;
}
