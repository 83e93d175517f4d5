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

    private CharsListener? _chars;

    /// <summary>
    /// Takes the changes of a bound property that carries its characters (<see cref="ICharsProperty"/>) in place of the
    /// value listeners, so that a view which only shows a text changing every second makes no string for it; any
    /// other property still goes to the value listeners. Null stops it.
    /// </summary>
    public void TakeCharsInstead(CharsListener? listener) => _chars = listener;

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
        if (_chars is not null && Property is ICharsProperty text)
        {
            _chars(text.Chars);
            return;
        }
        if (_listeners.IsEmpty)
            return;
        var value = TryGetValue();
        foreach (var listener in _listeners.Snapshot)
            listener(value);
    }

    private T TryGetValue() => ValueConversion.To<T>(Property?.UntypedValue);
}

/// <summary>Takes a changed text as characters.</summary>
public delegate void CharsListener(ReadOnlySpan<char> chars);
