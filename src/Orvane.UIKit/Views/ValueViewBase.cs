using System.Runtime.CompilerServices;
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Views;

/// <summary>The base of a view that shows one property of a view model: it owns the binding and hands on each value.</summary>
/// <remarks>Templates write the binding as <c>bind: PropertyName</c> (the nearest holder above) or
/// <c>bind: { holder: "path:Class", target: PropertyName }</c>.</remarks>
public abstract class ValueViewBase<T> : Component, ITemplateChecked
{
    public BindingParameters BindingParameters = new(false, typeof(T));

    /// <summary>Whether the view is given the property's current value while it is being created.</summary>
    public bool ValueChangedOnCreate = true;

    [NotCopied]
    protected PropertyBinding<T>? _binding;

    protected bool IsInited { get; private set; }

    /// <summary>The binding as templates write it.</summary>
    /// <remarks>Kept out of line, so that the release build's image holds them for every value type it sees used
    /// (see <see cref="ValueViewInstantiations"/>): templates set them by reflection.</remarks>
    public BindingParameters Bind
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => BindingParameters;
        [MethodImpl(MethodImplOptions.NoInlining)]
        set => BindingParameters = value;
    }

    /// <summary>True when the holder is there and holds a view model, so a value is not just the binding's default.</summary>
    protected bool HasViewModel => BindingParameters is { HasViewModel: true };

    protected override void OnCreated()
    {
        _binding = new PropertyBinding<T>(BindingParameters, BindingSource.Of(this));
        if (ValueChangedOnCreate)
            _binding.OnValueChanged += OnValueChanged;
        _binding.Start(this);
        if (!ValueChangedOnCreate)
            _binding.OnValueChanged += UpdateValue;
        IsInited = true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    protected override void OnDestroyed() => Release();

    protected virtual void Release()
    {
        if (_binding is not null)
        {
            _binding.OnValueChanged -= UpdateValue;
            _binding.Dispose();
        }
        IsInited = false;
    }

    public abstract void OnValueChanged(T value);

    /// <summary>The guarded path of a value: ignored before the view is bound and after release, and a failure is logged.</summary>
    protected void UpdateValue(T value)
    {
        if (!IsInited)
            return;
        try
        {
            OnValueChanged(value);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    public virtual void CheckTemplate(TemplateCheck check) =>
        BindingCheck.Property(
            check,
            [nameof(BindingParameters), nameof(Bind)],
            BindingParameters,
            typeof(IValueProperty)
        );
}
