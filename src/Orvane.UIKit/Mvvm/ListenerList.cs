using Orvane.Engine;

namespace Orvane.UIKit.Mvvm;

/// <summary>
/// Listener registrations with the view-model layer's rules: duplicates allowed, removal takes the latest match,
/// and a raise calls exactly those registered when it began.
/// A copied template starts with the listeners its own constructor added, never with those of the original.
/// </summary>
[NotCopied]
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _items = [];

    public bool IsEmpty => _items.Length == 0;

    public void Add(TDelegate? listener)
    {
        if (listener is null)
            return;
        var next = new TDelegate[_items.Length + 1];
        _items.CopyTo(next, 0);
        next[^1] = listener;
        _items = next;
    }

    public void Remove(TDelegate? listener)
    {
        if (listener is null)
            return;
        for (var i = _items.Length - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(listener))
                continue;
            var next = new TDelegate[_items.Length - 1];
            Array.Copy(_items, 0, next, 0, i);
            Array.Copy(_items, i + 1, next, i, _items.Length - i - 1);
            _items = next;
            return;
        }
    }

    /// <summary>The registrations at this moment; later changes make a new array, so a raise can walk this one.</summary>
    public ReadOnlySpan<TDelegate> Snapshot => _items;
}

/// <summary>Argument-less listeners.</summary>
[NotCopied]
internal sealed class ListenerList
{
    private readonly ListenerList<Action> _list = new();

    public void Add(Action? listener) => _list.Add(listener);

    public void Remove(Action? listener) => _list.Remove(listener);

    public void Raise()
    {
        foreach (var listener in _list.Snapshot)
            listener();
    }
}
