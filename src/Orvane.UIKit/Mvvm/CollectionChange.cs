using System.Collections;

namespace Orvane.UIKit.Mvvm;

/// <summary>What happened to an observable collection.</summary>
public enum CollectionChangeAction
{
    Add = 0,
    Remove = 1,
    Replace = 2,
    Move = 3,
    Reset = 4,
}

/// <summary>The argument of a collection change; it never carries a position.</summary>
public sealed record CollectionChangedArgs(
    CollectionChangeAction Action,
    IList? NewItems = null,
    IList? OldItems = null
);

/// <summary>An observable list of view models, as list bindings see it.</summary>
public interface IViewModelCollection : IProperty, IEnumerable
{
    int Count { get; }

    IViewModel this[int index] { get; }

    event Action<object, CollectionChangedArgs>? CollectionChanged;

    event Action<int, bool>? OnFocusItemEvent;

    event Action<IViewModelCollection>? OnSortedEvent;
}

/// <summary>The collection kind bound by scroll-item list bindings.</summary>
public interface IScrollItemDataCollection : IProperty, IEnumerable
{
    int Count { get; }

    event Action<object, CollectionChangedArgs>? CollectionChanged;

    event Action<int, bool>? OnFocusItemEvent;
}
