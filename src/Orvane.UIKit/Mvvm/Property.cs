namespace Orvane.UIKit.Mvvm;

/// <summary>One observable value that tells its listeners after it changed.</summary>
public class Property<T> : IValueProperty
{
    private static readonly bool IsReferenceKind = !typeof(T).IsValueType;
    private T _value = default!;
    private readonly ListenerList _listeners = new();

    public T Value
    {
        get => _value;
        set
        {
            // Null over anything raises, even null over null: bindings rely on the first write being seen.
            if (IsReferenceKind && _value is null)
            {
                _value = value;
                Raise();
                return;
            }
            var changed = !ValueEquality<T>.Equal(_value, value);
            _value = value;
            if (changed)
                Raise();
        }
    }

    public object? UntypedValue => _value;

    public event Action? OnValueChanged
    {
        add => _listeners.Add(value);
        remove => _listeners.Remove(value);
    }

    public void SetValueWithoutEvent(T value) => _value = value;

    public void Force(T value)
    {
        _value = value;
        Raise();
    }

    public void ForceChange() => Raise();

    private void Raise() => _listeners.Raise();

    public override string ToString() => $"{_value}";
}

/// <summary>A property whose value is itself a view model (or none yet), followed by nested holders.</summary>
public class ViewModelProperty<T> : Property<T>
    where T : IViewModel?;
