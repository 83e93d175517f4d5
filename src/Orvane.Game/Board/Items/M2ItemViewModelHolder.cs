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
