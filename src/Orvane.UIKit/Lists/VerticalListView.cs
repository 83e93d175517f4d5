using Orvane.UIKit.Views;

namespace Orvane.UIKit.Lists;

/// <summary>Hands a bound list source to a vertical list whenever the view model's value changes.</summary>
public sealed class VerticalListView : ValueViewBase<IListSource?>
{
    public VirtualVerticalList? verticalList;

    public override void OnValueChanged(IListSource? value)
    {
        if (HasViewModel)
            verticalList?.SetSource(value);
    }
}
