namespace Orvane.UIKit.Mvvm;

/// <summary>An observable value whose text can be read as characters, without making a string.</summary>
public interface ICharsProperty : IValueProperty
{
    ReadOnlySpan<char> Chars { get; }
}

/// <summary>
/// An observable text that can also be written as characters. A text that changes often (a countdown) writes them
/// with <see cref="SetChars"/> into the property's own buffer, and a view that only shows them takes them from
/// <see cref="Chars"/>: the string is made only when someone reads <see cref="Value"/>, and kept until the next change.
/// Changes are seen as those of a <see cref="Property{T}"/> of text: by ordinal equality, and the first write always.
/// </summary>
public sealed class TextProperty : ICharsProperty
{
    private readonly ListenerList _listeners = new();

    // The text is _value when _fromChars is off; else the characters of _chars up to _length, with _value made from
    // them when first read.
    private string? _value;
    private char[] _chars = [];
    private int _length;
    private bool _fromChars;

    public string Value
    {
        get => _fromChars ? _value ??= new string(_chars, 0, _length) : _value!;
        set
        {
            var changed = IsUnset || value is null || !Chars.SequenceEqual(value);
            _value = value;
            _fromChars = false;
            if (changed)
                Raise();
        }
    }

    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>Sets the text from characters, copied into a buffer that grows only when a longer text comes.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (!IsUnset && Chars.SequenceEqual(chars))
            return;
        if (_chars.Length < chars.Length)
            _chars = new char[Math.Max(chars.Length, _chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
        _fromChars = true;
        Raise();
    }

    public object? UntypedValue => Value;

    public event Action? OnValueChanged
    {
        add => _listeners.Add(value);
        remove => _listeners.Remove(value);
    }

    // Null over anything raises, as for any text property: bindings rely on the first write being seen.
    private bool IsUnset => !_fromChars && _value is null;

    private void Raise() => _listeners.Raise();

    public override string ToString() => Value ?? "";
}
