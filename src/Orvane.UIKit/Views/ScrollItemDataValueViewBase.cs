/*
 * Ties a PropertyBinding to the component's lifetime: OnCreated builds, subscribes and starts it,
 * and OnDestroyed ends it through Release. Subclasses receive values in OnValueChanged and can
 * extend Release with their own cleanup. Null BindingParameters are replaced by default ones.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Views;

/// <summary>The base of a value view with scroll-item parameters: it receives the current value while it is created and every change.</summary>
public abstract class ScrollItemDataValueViewBase<T> : Component, ITemplateChecked
{
    public ScrollItemDataBindingParameters? BindingParameters;

    [NotCopied]
    protected PropertyBinding<T>? _binding;

    protected bool HasViewModel => BindingParameters is { HasViewModel: true };

    protected override void OnCreated()
    {
        _binding = new PropertyBinding<T>(
            BindingParameters ?? new ScrollItemDataBindingParameters(),
            BindingSource.Of(this)
        );
        // Subscribed before Start, so a value raised while starting reaches the subclass.
        _binding.OnValueChanged += OnValueChanged;
        _binding.Start(this);
    }

    protected override void OnDestroyed() => Release();

    protected virtual void Release()
    {
        // Still null if OnCreated has not run; there is nothing to detach then.
        if (_binding is null)
            return;
        _binding.OnValueChanged -= OnValueChanged;
        _binding.Dispose();
    }

    public abstract void OnValueChanged(T value);

    public virtual void CheckTemplate(TemplateCheck check)
    {
        BindingParameters ??= new ScrollItemDataBindingParameters();
        BindingCheck.Property(check, [nameof(BindingParameters)], BindingParameters, typeof(IValueProperty));
    }
}
