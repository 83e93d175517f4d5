using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Bindings;

/// <summary>Follows an observable value by name and hands it on as a <typeparamref name="T"/>, converting where the kinds differ.</summary>
public sealed class PropertyBinding<T>(BindingParameters parameters, BindingSource source)
    : ObjectBinding<IValueProperty>(parameters, source)
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public event Action<T>? OnValueChanged
    {
        add => _listeners.Add(value);
        remove => _listeners.Remove(value);
    }

    /// <summary>The current value as a <typeparamref name="T"/>; never fails.</summary>
    public T Value => TryGetValue();

    protected override void Subscribe()
    {
        if (Property is { } property)
            property.OnValueChanged += OnValueChangedHandler;
    }

    protected override void Unsubscribe()
    {
        if (Property is { } property)
            property.OnValueChanged -= OnValueChangedHandler;
    }

    protected override void OnModelChanged() => OnValueChangedHandler();

    private void OnValueChangedHandler()
    {
        if (_listeners.IsEmpty)
            return;
        var value = TryGetValue();
        foreach (var listener in _listeners.Snapshot)
            listener(value);
    }

    private T TryGetValue() => ValueConversion.To<T>(Property?.UntypedValue);
}
