using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Bindings;

/// <summary>Resolves a bindable method of the holder's view model by name into a callable, again at every replacement.</summary>
public abstract class MethodBinding<TAction>(BindingParameters parameters) : Binding(parameters)
    where TAction : Delegate
{
    protected TAction? Action { get; private set; }

    protected override void Bind() => Action = GetAction();

    protected override void Unbind() => Action = null;

    protected override void OnModelChanged() => Bind();

    private TAction? GetAction()
    {
        ThrowIfModelHolderNull();
        var holder = Parameters.ModelHolderBase!;
        if (ViewModelService.Instance.GetMethodInfo(holder.ViewModel, Parameters.Target) is not { } method)
            return null;
        return (TAction)Delegate.CreateDelegate(typeof(TAction), holder.ViewModel, method);
    }
}
