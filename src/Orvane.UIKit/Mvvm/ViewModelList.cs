/*
 * Backs list bindings with an ordinary List whose Add, AddRange, RemoveAt and Clear are hidden by
 * versions that change the list first and notify afterwards. Hiding goes by the static type, so a
 * call through a List or IList reference changes the list without a notification. Listeners get
 * the touched items but no position.
 */
using System.Collections;

namespace Orvane.UIKit.Mvvm;

/// <summary>
/// A list of view models that reports additions and removals; other list operations change it silently and are
/// announced with <see cref="ForceUpdate"/>.
/// </summary>
public class ViewModelList<T> : List<T>, IViewModelCollection
    where T : class, IViewModel
{
    private readonly ListenerList<Action<object, CollectionChangedArgs>> _changed = new();
    private readonly ListenerList<Action<int, bool>> _focus = new();
    private readonly ListenerList<Action<IViewModelCollection>> _sorted = new();

    public event Action<object, CollectionChangedArgs>? CollectionChanged
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    public event Action<int, bool>? OnFocusItemEvent
    {
        add => _focus.Add(value);
        remove => _focus.Remove(value);
    }

    public event Action<IViewModelCollection>? OnSortedEvent
    {
        add => _sorted.Add(value);
        remove => _sorted.Remove(value);
    }

    IViewModel IViewModelCollection.this[int index] => this[index];

    public T GetItem(int index) => this[index];

    public new void Add(T item)
    {
        base.Add(item);
        Raise(new CollectionChangedArgs(CollectionChangeAction.Add, NewItems: new List<T> { item }));
    }

    public new void AddRange(IEnumerable<T> items)
    {
        // The copy enumerates the source once and gives listeners a list that later changes leave
        // alone. An empty source still raises, with zero new items.
        var copy = new List<T>(items);
        base.AddRange(copy);
        Raise(new CollectionChangedArgs(CollectionChangeAction.Add, NewItems: copy));
    }

    public new void RemoveAt(int index)
    {
        // Read before the removal because listeners are handed the item; a bad index throws here,
        // before anything changes.
        var item = this[index];
        base.RemoveAt(index);
        Raise(new CollectionChangedArgs(CollectionChangeAction.Remove, OldItems: new List<T> { item }));
    }

    public new void Clear()
    {
        var copy = new List<T>(this);
        base.Clear();
        // Reported as one Remove of everything: clearing three items gives three OldItems,
        // clearing an empty list gives none.
        Raise(new CollectionChangedArgs(CollectionChangeAction.Remove, OldItems: copy));
    }

    public void ForceUpdate() => Raise(new CollectionChangedArgs(CollectionChangeAction.Reset));

    private void Raise(CollectionChangedArgs args)
    {
        foreach (var listener in _changed.Snapshot)
            listener(this, args);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
