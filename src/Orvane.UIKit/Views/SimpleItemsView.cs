/*
 * Mirrors a bound view-model list as nodes. Binding events drive it: a model change clears and
 * rebuilds everything, an add or remove touches the elements concerned, and a sort moves models
 * between existing nodes. The _items map links each element to its node, and its count picks the
 * next slot or ready item. AddItem gets a node from TakeItem, which clones ItemTemplate and calls
 * PrepareItem, or switches on a ready item, and then sets the model on the node's holder.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Views;

/// <summary>Keeps one item object per element of a bound view-model list: instantiated from a template, or taken from ready-placed items.</summary>
/// <remarks>Templates write <c>items: Rows</c> (the nearest holder above) and <c>itemTemplate: "@feature/row:RowHolder"</c>.</remarks>
public class SimpleItemsView : Component, ITemplateChecked
{
    public ViewModelHolderBase? ItemTemplate;
    public BindingParameters BindingParameters = new(true, null);
    /// <summary>
    /// Puts the item at position n under slots[n]; items beyond the last slot go under the view's
    /// own node.
    /// </summary>
    public bool useSlots;
    public List<Node> slots = [];
    /// <summary>
    /// Shows elements in the placed readyItems instead of cloning ItemTemplate. These are switched
    /// off and on again, never destroyed here, and elements beyond their number get no item.
    /// </summary>
    public bool useReadyItems;
    public List<ViewModelHolderBase> readyItems = [];
    /// <summary>
    /// Builds the items from the binding's current content at the end of OnCreated, without waiting
    /// for an event.
    /// </summary>
    public bool _updateOnCreate;
    public bool _activateOnSpawn;

    [NotCopied]
    private ViewModelListBinding? _binding;

    /// <summary>
    /// Compared by reference, so two distinct elements that are equal by value still get an item
    /// each.
    /// </summary>
    [NotCopied]
    private Dictionary<IViewModel, Node> _items = new(ReferenceEqualityComparer.Instance);

    /// <summary>The list binding as templates write it.</summary>
    public BindingParameters Items
    {
        get => BindingParameters;
        set => BindingParameters = value;
    }

    /// <summary>The item object shown for an element, if it has one.</summary>
    public Node? ItemOf(IViewModel element) => _items.GetValueOrDefault(element);

    protected override void OnCreated()
    {
        _items = new Dictionary<IViewModel, Node>(ReferenceEqualityComparer.Instance);
        _binding = new ViewModelListBinding(BindingParameters, BindingSource.Of(this));
        _binding.OnCollectionChangedEvent += OnCollectionChangedEventHandler;
        _binding.OnModelChangedEvent += OnModelChangedEventHandler;
        _binding.OnSortedEvent += OnSortedEventHandler;
        _binding.Start(this);
        foreach (var ready in readyItems)
            ready.Node.SetActive(false);
        if (_updateOnCreate)
            OnModelChangedEventHandler();
    }

    protected override void OnDestroyed()
    {
        if (_binding is null)
            return;
        _binding.OnCollectionChangedEvent -= OnCollectionChangedEventHandler;
        _binding.OnModelChangedEvent -= OnModelChangedEventHandler;
        _binding.Dispose();
    }

    private void OnModelChangedEventHandler()
    {
        // Emptying the map first brings its count back to 0, so the rebuilt items start again at
        // the first slot or ready item.
        ClearAll();
        for (var index = 0; index < _binding!.Count; index++)
            AddItem(_binding.Item(index)!);
    }

    private void OnCollectionChangedEventHandler(object sender, CollectionChangedArgs args)
    {
        switch (args.Action)
        {
            case CollectionChangeAction.Add:
                foreach (IViewModel element in args.NewItems ?? Array.Empty<IViewModel>())
                    AddItem(element);
                break;
            case CollectionChangeAction.Remove:
                foreach (IViewModel element in args.OldItems ?? Array.Empty<IViewModel>())
                    RemoveItem(element);
                // Closes the gaps a removal leaves, which keeps the map's count usable as the
                // index of the next free place.
                ReorderItems();
                break;
        }
        RebuildLayout();
    }

    private void ClearAll()
    {
        foreach (var (element, item) in _items)
            if (useReadyItems)
                DeactivateItem(item);
            else
                item.Destroy();
        _items.Clear();
    }

    private void AddItem(IViewModel element)
    {
        // Read before the element is stored, so it is the new item's zero-based position. With two
        // slots, the third element has count 2 and goes under Node.
        var count = _items.Count;
        var parent = useSlots && count < slots.Count ? slots[count] : Node;
        // A failed element is not stored, so the next one tries the same position.
        if (TakeItem(count, parent) is not { } item)
            return;
        HolderOf(item)?.SetViewModel(element, false);
        _items[element] = item;
    }

    /// <summary>The object for the next element: a ready item, or a new instance; a failure is logged and the element goes without.</summary>
    private Node? TakeItem(int count, Node parent)
    {
        // Catching here lets the loops in the callers go on with the remaining elements when one
        // item cannot be made.
        try
        {
            if (useReadyItems)
            {
                if (count >= readyItems.Count)
                    return null;
                var ready = readyItems[count].Node;
                ready.SetActive(true);
                return ready;
            }
            var template = ItemTemplate
                ?? throw new InvalidOperationException(
                    $"{nameof(SimpleItemsView)} on '{Node.Path}' has no item template."
                );
            var item = template.Node.Clone(parent);
            // Runs before the caller sets the view model, so an override can inject the instance
            // first.
            PrepareItem(item);
            return item;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return null;
        }
    }

    /// <summary>Readies a new instance before it is given its element: by default only its activation.</summary>
    protected virtual void PrepareItem(Node item)
    {
        if (_activateOnSpawn)
            item.SetActive(true);
    }

    /// <summary>The instances this view made, not its ready items.</summary>
    protected IEnumerable<Node> CreatedItems => useReadyItems ? [] : _items.Values;

    private void RemoveItem(IViewModel element)
    {
        // An element that never got an item has no entry and is ignored.
        if (!_items.Remove(element, out var item))
            return;
        if (useReadyItems)
            DeactivateItem(item);
        else
            item.Destroy();
    }

    private static void DeactivateItem(Node item)
    {
        item.SetActive(false);
        // Clearing the model keeps a hidden ready item from staying tied to its old element.
        HolderOf(item)?.SetViewModel(null, false);
    }

    /// <summary>After removals: slots and ready items are given to the remaining elements in list order.</summary>
    private void ReorderItems()
    {
        var count = _binding!.Count;
        // If A, B and C fill slots 0 to 2 and A is removed, B moves to slot 0 and C to slot 1,
        // leaving slot 2 for the next add.
        if (useSlots)
            for (var index = 0; index < count && index < slots.Count; index++)
                if (_items.GetValueOrDefault(_binding.Item(index)!) is { } item)
                    item.SetParent(slots[index]);
        if (useReadyItems)
            RepairReadyItems(count);
    }

    // Exactly the first count ready items show an element; the rest are switched off and emptied, so no stale one stays.
    private void RepairReadyItems(int count)
    {
        // With A, B and C in ready items 0 to 2, removing A gives item 0 to B and item 1 to C, and
        // item 2 is switched off.
        for (var index = 0; index < readyItems.Count; index++)
        {
            var ready = readyItems[index];
            if (index >= count)
            {
                // Items already off and empty are left alone.
                if (ready.Node.ActiveSelf || ready.ViewModel is not null)
                    DeactivateItem(ready.Node);
                continue;
            }
            var element = _binding!.Item(index)!;
            ready.Node.SetActive(true);
            ready.SetViewModel(element, false);
            // The map must follow the move, or a later removal would switch off the wrong node.
            _items[element] = ready.Node;
        }
    }

    private void OnSortedEventHandler(IViewModelCollection collection)
    {
        // A snapshot in visual order, taken before the map is rewritten below. The nodes stay put
        // and the models move: if they show A, B, C and the list becomes C, A, B, the first node
        // is given C, the second A and the third B.
        var objects = _items.Values.OrderBy(n => n.SiblingIndex).ToList();
        for (var index = 0; index < collection.Count && index < objects.Count; index++)
        {
            var element = collection[index];
            if (!_items.ContainsKey(element))
                return;
            HolderOf(objects[index])?.SetViewModel(element, false);
            _items[element] = objects[index];
        }
    }

    private void RebuildLayout()
    {
        // Both components are optional; a node without them needs no layout pass.
        Node.GetComponent<LayoutGroup>()?.LayoutNow();
        Node.GetComponent<ContentSizeFitter>()?.LayoutIfNeeded();
    }

    private static ViewModelHolderBase? HolderOf(Node item) => item.GetComponent<ViewModelHolderBase>();

    public void CheckTemplate(TemplateCheck check)
    {
        var list = BindingCheck.Property(
            check,
            [nameof(BindingParameters), nameof(Items)],
            BindingParameters,
            typeof(IViewModelCollection)
        );
        if (!useReadyItems && ItemTemplate is null)
            throw check.Fail(
                "A list view needs an item template (or ready items).",
                "itemTemplate: \"@feature/row:RowHolder\"",
                nameof(ItemTemplate)
            );
        // Types pass if either is assignable to the other, so a template for a base type fits a
        // list of a derived one, and a list of an interface fits a template for a class
        // implementing it. A list with no generic element type is not checked.
        if (list is not null && ItemTemplate is not null && ElementType(list.PropertyType) is { } element)
            if (!ItemTemplate.ModelType.IsAssignableFrom(element) && !element.IsAssignableFrom(ItemTemplate.ModelType))
                throw check.Fail(
                    $"The item template holds a {ItemTemplate.ModelType.Name}, but {BindingParameters.Target} lists {element.Name}.",
                    null,
                    nameof(ItemTemplate)
                );
    }

    /// <summary>
    /// GetInterfaces leaves out the type itself, so it is prepended to let a property declared as
    /// IEnumerable of Row match directly; a List of Row gives Row through its interfaces.
    /// </summary>
    private static Type? ElementType(Type list) =>
        list.GetInterfaces()
            .Prepend(list)
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
            ?.GetGenericArguments()[0];
}
