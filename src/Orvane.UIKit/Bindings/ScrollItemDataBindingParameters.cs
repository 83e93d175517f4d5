namespace Orvane.UIKit.Bindings;

/// <summary>The binding settings of the scroll-item components.</summary>
public sealed class ScrollItemDataBindingParameters : BindingParameters
{
    public ScrollItemDataBindingParameters()
        : base(false, null) { }
}
