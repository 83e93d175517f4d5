/*
 * Relays the events of the currently bound collection to listeners kept in this binding. Because
 * listeners register here and not on the collection, they stay registered when the view model is
 * replaced; Subscribe and Unsubscribe move only the two private handlers. A replaced model is
 * reported through its own event, apart from changes within a collection.
 */
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Bindings;

/// <summary>Follows a named scroll-item data collection and forwards its change and focus notifications.</summary>
public sealed class ScrollItemDataListBinding(BindingParameters parameters, BindingSource source)
    : ObjectBinding<IScrollItemDataCollection>(parameters, source)
{
    private readonly ListenerList<Action<object, CollectionChangedArgs>> _changed = new();
    private readonly ListenerList<Action<int, bool>> _focus = new();
    private readonly ListenerList _modelChanged = new();

    public event Action<object, CollectionChangedArgs>? OnCollectionChangedEvent
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    public event Action<int, bool>? OnFocusEvent
    {
        add => _focus.Add(value);
        remove => _focus.Remove(value);
    }

    public event Action? OnModelChangedEvent
    {
        add => _modelChanged.Add(value);
        remove => _modelChanged.Remove(value);
    }

    protected override void Subscribe()
    {
        // Property is null while the holder has no view model, which leaves nothing to attach to.
        if (Property is not { } collection)
            return;
        collection.CollectionChanged += OnCollectionChangedHandler;
        collection.OnFocusItemEvent += OnFocusItemEventHandler;
    }

    /// <summary>
    /// Must mirror Subscribe: a handler left on the old collection would go on forwarding its
    /// changes to the current listeners.
    /// </summary>
    protected override void Unsubscribe()
    {
        if (Property is not { } collection)
            return;
        collection.CollectionChanged -= OnCollectionChangedHandler;
        collection.OnFocusItemEvent -= OnFocusItemEventHandler;
    }

    protected override void OnModelChanged() => _modelChanged.Raise();

    private void OnCollectionChangedHandler(object sender, CollectionChangedArgs args)
    {
        // Passes on the sender the collection gave, not this binding.
        foreach (var listener in _changed.Snapshot)
            listener(sender, args);
    }

    private void OnFocusItemEventHandler(int index, bool smooth)
    {
        foreach (var listener in _focus.Snapshot)
            listener(index, smooth);
    }
}
