using Orvane.M2;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Items;

/// <summary>The view-model holder on every item view: binding a view model also makes this view its object.</summary>
public sealed class M2ItemViewModelHolder : ModelHolder<IM2ItemViewModel>
{
    // Templates bind the view model's properties, which the board's own interface leaves out.
    public override Type ModelType => typeof(M2ItemViewModel);

    public override void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        base.SetViewModel(value, withoutOnModelChangedEvent);
        if (Model is M2ItemViewModel model)
            model.SetViewObject(Node);
        Node.GetComponent<M2ItemView>()?.Bind(Model as M2ItemViewModel);
    }
}

/// <summary>Moves an item's icon by its skin's offset; it sits inside the item view.</summary>
public sealed class M2ItemViewIconOffsetController : Orvane.Engine.Component
{
    [Orvane.Engine.NotCopied]
    private Orvane.Engine.Node? _transform;

    public void ApplyOffset(Orvane.Schema.ConfM2ItemSkinIconOffset offset)
    {
        _transform ??= Node;
        _transform.LocalPosition = _transform.LocalPosition with { X = offset.x, Y = offset.y };
    }
}

/// <summary>Marks where, inside a block's view, the reward shown above the block is placed.</summary>
public sealed class UIM2RewardContainer : Orvane.Engine.Component;
