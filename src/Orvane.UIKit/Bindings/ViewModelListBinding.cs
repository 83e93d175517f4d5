/*
 * Gives list views one stable place to read a view-model collection and hear about it, whichever
 * view model the holder has. Listeners are stored in this binding, and Subscribe attaches three
 * private handlers that pass the collection's focus, change and sort events on to them. Count and
 * Item read straight from the bound collection without a cached copy.
 */
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Bindings;

/// <summary>Follows a named view-model collection and forwards its notifications; a model change means "rebuild from Count and Item".</summary>
public sealed class ViewModelListBinding(BindingParameters parameters, BindingSource source)
    : ObjectBinding<IViewModelCollection>(parameters, source)
{
    private readonly ListenerList<Action<int, bool>> _focus = new();
    private readonly ListenerList<Action<object, CollectionChangedArgs>> _changed = new();
    private readonly ListenerList<Action<IViewModelCollection>> _sorted = new();
    private readonly ListenerList _modelChanged = new();

    public event Action<int, bool>? OnFocusItemEvent
    {
        add => _focus.Add(value);
        remove => _focus.Remove(value);
    }

    public event Action<object, CollectionChangedArgs>? OnCollectionChangedEvent
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    public event Action<IViewModelCollection>? OnSortedEvent
    {
        add => _sorted.Add(value);
        remove => _sorted.Remove(value);
    }

    public event Action? OnModelChangedEvent
    {
        add => _modelChanged.Add(value);
        remove => _modelChanged.Remove(value);
    }

    /// <summary>
    /// Zero while no collection is bound, so a rebuild that loops from 0 up to Count creates
    /// nothing and needs no null check.
    /// </summary>
    public int Count => Property?.Count ?? 0;

    /// <summary>
    /// Without a collection the result is null for any index; with one, the index goes unchecked to
    /// the collection's own indexer.
    /// </summary>
    public IViewModel? Item(int index) => Property?[index];

    protected override void Subscribe()
    {
        if (Property is not { } collection)
            return;
        collection.OnFocusItemEvent += OnFocusItemEventHandler;
        collection.CollectionChanged += OnCollectionChangedHandler;
        collection.OnSortedEvent += OnSortedEventHandler;
    }

    /// <summary>
    /// Detaches from the collection still held in Property, so it has to run before Bind replaces
    /// that reference. An event added to Subscribe needs its counterpart here.
    /// </summary>
    protected override void Unsubscribe()
    {
        if (Property is not { } collection)
            return;
        collection.OnFocusItemEvent -= OnFocusItemEventHandler;
        collection.CollectionChanged -= OnCollectionChangedHandler;
        collection.OnSortedEvent -= OnSortedEventHandler;
    }

    /// <summary>
    /// Carries no arguments because the whole list may differ, so listeners read it again instead
    /// of applying a single change.
    /// </summary>
    protected override void OnModelChanged() => _modelChanged.Raise();

    private void OnFocusItemEventHandler(int index, bool smooth)
    {
        foreach (var listener in _focus.Snapshot)
            listener(index, smooth);
    }

    private void OnCollectionChangedHandler(object sender, CollectionChangedArgs args)
    {
        foreach (var listener in _changed.Snapshot)
            listener(sender, args);
    }

    private void OnSortedEventHandler(IViewModelCollection collection)
    {
        foreach (var listener in _sorted.Snapshot)
            listener(collection);
    }
}
