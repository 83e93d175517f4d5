using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Callbacks;

/// <summary>The base of every input callback: the holder whose view model is called and the name of the method.</summary>
/// <remarks>With no holder written, a template's callback calls the nearest holder at or above it.</remarks>
public abstract class BindingCallbackBase : Component, ITemplateChecked
{
    public ViewModelHolderBase? ModelHolderBase;
    public string Target = "";

    /// <summary>The holder as templates name it.</summary>
    public ViewModelHolderBase? Holder
    {
        get => ModelHolderBase;
        set => ModelHolderBase = value;
    }

    /// <summary>The parameter types of the view-model method this callback calls.</summary>
    protected abstract Type[] ArgumentTypes { get; }

    protected BindingParameters MakeParameters() =>
        new(false, null) { ModelHolderBase = ModelHolderBase, Target = Target };

    public void CheckTemplate(TemplateCheck check)
    {
        var parameters = MakeParameters();
        BindingCheck.Method(
            check,
            [nameof(Target), nameof(ModelHolderBase), nameof(Holder)],
            parameters,
            ArgumentTypes
        );
        ModelHolderBase = parameters.ModelHolderBase;
    }
}
