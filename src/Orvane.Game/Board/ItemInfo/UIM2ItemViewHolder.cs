using Orvane.Engine;
using Orvane.Game.Board.Popups;

namespace Orvane.Game.Board.ItemInfo;

/// <summary>One item view's template root: shows its view model by node names and forwards its tap.</summary>
public sealed class UIM2ItemViewHolder : Component
{
    [NotCopied]
    private NameBoundView? _view;

    public UIM2ItemViewModel? Model { get; private set; }

    public void Bind(UIM2ItemViewModel model)
    {
        _view?.Dispose();
        Model = model;
        _view = NameBoundView.Bind(Node, model);
    }

    public void Action_ShowInfo() => Model?.Action_ShowInfo();

    protected override void OnDestroyed() => _view?.Dispose();
}
