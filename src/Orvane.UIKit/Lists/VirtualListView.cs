/*
 * Bridges a bound collection and a virtual list. On creation it starts the binding and hands
 * itself to the list as its source, so that the list can ask for Count and have SetItem fill a
 * cell. Both kinds of change notice from the binding end in Rebuild, which invalidates the list
 * unless changes are locked. Destruction drops the binding first and the source after it.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Lists;

/// <summary>Serves a bound view-model collection to a virtual list, one view model per cell; any change rebuilds the rows.</summary>
public sealed class VirtualListView : Component, IListSource, ITemplateChecked
{
    /// <summary>The game's click feedback for the buttons of a new cell; the window layer sets it.</summary>
    public static Action<Node>? AddDefaultFeedback;

    /// <summary>
    /// Null before Bind and after UnBind; Count then answers 0 and SetItem gives the cell a null
    /// view model.
    /// </summary>
    [NotCopied]
    private ViewModelListBinding? _binding;

    public BindingParameters BindingParameters = new(true, null);

    public AbstractVirtualList? _virtualList;

    [NotCopied]
    private bool _lockChanges;

    /// <summary>The bound collection as templates write it.</summary>
    public BindingParameters Items
    {
        get => BindingParameters;
        set => BindingParameters = value;
    }

    public int Count => _binding?.Count ?? 0;

    public void SetItem(Node view, int index)
    {
        AddDefaultFeedback?.Invoke(view);
        if (view.GetComponent<ViewModelHolderBase>() is { } holder)
            holder.ViewModel = _binding?.Item(index);
    }

    /// <summary>
    /// This is a plain flag, not a counter: one UnlockChanges ends any number of locks.
    /// </summary>
    public void LockChanges() => _lockChanges = true;

    public void UnlockChanges()
    {
        _lockChanges = false;
        // Changes seen while locked were dropped, not queued, so one invalidation has to catch up
        // with them.
        _virtualList?.Invalidate();
    }

    protected override void OnCreated() => Bind();

    protected override void OnDestroyed() => UnBind();

    private void Bind()
    {
        _binding = new ViewModelListBinding(BindingParameters, BindingSource.Of(this));
        // Both handlers are attached before Start, so a change raised while the binding starts
        // still reaches Rebuild.
        _binding.OnCollectionChangedEvent += OnCollectionChangedEventHandler;
        _binding.OnModelChangedEvent += OnModelChangedEventHandler;
        _binding.Start(this);
        _virtualList?.SetSource(this);
    }

    private void UnBind()
    {
        _binding?.Dispose();
        _binding = null;
        _virtualList?.RemoveSource();
    }

    private void OnCollectionChangedEventHandler(object sender, CollectionChangedArgs args) => Rebuild();

    private void OnModelChangedEventHandler() => Rebuild();

    private void Rebuild()
    {
        if (!_lockChanges)
            _virtualList?.Invalidate();
    }

    public void CheckTemplate(TemplateCheck check)
    {
        BindingCheck.Property(
            check,
            [nameof(BindingParameters), nameof(Items)],
            BindingParameters,
            typeof(IViewModelCollection)
        );
        if (_virtualList is null)
            throw check.Fail(
                "A list view needs the virtual list it feeds.",
                "_virtualList: \"path:VirtualVerticalList\"",
                nameof(_virtualList)
            );
    }
}
