using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Views;

/// <summary>Passes a view-model-valued property on to a holder, so a nested part of a template shows that view model.</summary>
public sealed class ViewModelToHolderView : ValueViewBase<IViewModel>
{
    private ViewModelHolderBase? _target;

    private ViewModelHolderBase? Target
    {
        get
        {
            if (_target is null or { IsDestroyed: true })
                _target = Node.GetComponent<ViewModelHolderBase>();
            return _target;
        }
    }

    public override void OnValueChanged(IViewModel value)
    {
        if (HasViewModel)
            Target?.SetViewModel(value, false);
    }

    // The holder it feeds sits on its own node, so the binding's own holder is looked for above.
    public override void CheckTemplate(TemplateCheck check)
    {
        if (Target is null)
            throw check.Fail("A view-model-to-holder view needs a holder on its node to feed.", null, "target");
        BindingCheck.Property(
            check,
            [nameof(BindingParameters), nameof(Bind)],
            BindingParameters,
            typeof(IValueProperty),
            fromParent: ReferenceEquals(BindingParameters.ModelHolderBase, null)
        );
    }
}
