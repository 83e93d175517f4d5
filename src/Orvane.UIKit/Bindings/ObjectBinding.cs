/*
 * Resolves the target name to a member object of the holder's current view model and keeps it in
 * Property for derived bindings. Bind fills Property and then calls Subscribe, while Unbind calls
 * Unsubscribe, which needs that same Property to detach. Unbind must therefore come before a
 * second Bind, which overwrites the reference.
 */
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Bindings;

/// <summary>A binding that resolves a named member object of the holder's view model through the registry.</summary>
public abstract class ObjectBinding<T>(BindingParameters parameters, BindingSource source) : Binding(parameters)
    where T : class, IProperty
{
    private readonly BindingSource _bindingSource = source;

    /// <summary>The resolved member; empty until a view model has been bound.</summary>
    public T? Property { get; private set; }

    protected override void Bind()
    {
        ThrowIfModelHolderNull();
        ThrowIfTargetNull();
        // Cleared before the lookup, so a missing view model or a failed lookup leaves no member
        // of the previous model behind.
        Property = null;
        if (Parameters.ModelHolderBase!.ViewModel is { } viewModel)
        {
            var found = ViewModelService.Instance.FindProperty(viewModel, Parameters.Target);
            ThrowIfPropertyNull(found, viewModel);
            Property = (T)found!;
        }
        // Reached without a view model too, so overrides must accept a null Property.
        Subscribe();
    }

    protected override void Unbind() => Unsubscribe();

    protected abstract void Subscribe();

    protected abstract void Unsubscribe();

    private void ThrowIfTargetNull()
    {
        if (string.IsNullOrEmpty(Parameters.Target))
            throw new NullReferenceException(GetExceptionMessage("Binding target is null " + _bindingSource.Path));
    }

    private void ThrowIfPropertyNull(IProperty? property, IViewModel viewModel)
    {
        if (property is null)
            throw new NullReferenceException(
                GetExceptionMessage(
                    $"ViewModel {viewModel.GetType().Name} does not contain property {Parameters.Target}"
                )
            );
    }
}
