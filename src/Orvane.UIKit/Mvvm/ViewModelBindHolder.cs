/*
 * Lets a template part follow a view model nested inside another one: on creation it binds to the
 * configured property, and each value the binding reports becomes the held view model, which in
 * turn notifies this holder's own listeners. Destruction detaches the handler and disposes the
 * binding.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;

namespace Orvane.UIKit.Mvvm;

/// <summary>A holder whose view model is the value of a named property of another holder's view model.</summary>
public abstract class ViewModelBindHolder<T> : ViewModelHolderBase, ITemplateChecked
    where T : IViewModel
{
    private BindingParameters _bindingParameters = new(false, typeof(IViewModel));

    [NotCopied]
    private PropertyBinding<IViewModel>? _binding;

    public override Type ModelType => typeof(T);

    public BindingParameters BindingParameters
    {
        get => _bindingParameters;
        set => _bindingParameters = value;
    }

    public void BindingOnNewValue(IViewModel? viewModel) => ViewModel = viewModel;

    protected override void OnCreated()
    {
        _binding = new PropertyBinding<IViewModel>(_bindingParameters, BindingSource.Of(this));
        // Parent and handler are both set before the binding starts, so a value reported during
        // the start is received with the parent already known.
        ParentViewModelHolder = _bindingParameters.ModelHolderBase;
        _binding.OnValueChanged += BindingOnNewValue;
        _binding.Start(this);
    }

    protected override void OnDestroyed()
    {
        // Null when OnCreated never ran, which leaves nothing to release.
        if (_binding is null)
            return;
        _binding.OnValueChanged -= BindingOnNewValue;
        _binding.Dispose();
    }

    void ITemplateChecked.CheckTemplate(TemplateCheck check) =>
        BindingCheck.Property(
            check,
            [nameof(BindingParameters)],
            _bindingParameters,
            typeof(IValueProperty),
            fromParent: true
        );
}
