using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Lists;

/// <summary>Serves a caller's list of view models to a list with animated edits, changing it at the right moment of each.</summary>
/// <remarks>An insert reaches the items before the list animates it; a removal and a move only in the list's finish callback.</remarks>
public sealed class ReorderableSource<TViewModel> : IListSource
    where TViewModel : class, IViewModel
{
    private readonly List<TViewModel> _items;
    private readonly VirtualVerticalListWithReorder _list;

    public ReorderableSource(List<TViewModel> items, VirtualVerticalListWithReorder list)
    {
        _items = items;
        _list = list;
        list.SetSource(this);
        list.Invalidate();
    }

    public int Count => _items.Count;

    public void Clear() => _items.Clear();

    public void SetItem(Node view, int index)
    {
        if (view.GetComponent<ViewModelHolderBase>() is { } holder)
            holder.ViewModel = _items[index];
    }

    public Task InsertAnimated(int index, TViewModel item, bool usePursuer = false, CancellationToken token = default)
    {
        _items.Insert(index, item);
        return _list.RequestInsertAnimated(index, null, usePursuer, token);
    }

    public Task RemoveAnimated(int index, bool usePursuer = false, CancellationToken token = default) =>
        _list.RequestRemoveAnimated(index, () => _items.RemoveAt(index), usePursuer, token);

    public Task ReorderAnimated(int fromIndex, int toIndex, CancellationToken token = default) =>
        _list.RequestReorder(
            fromIndex,
            toIndex,
            (from, to) =>
            {
                var item = _items[from];
                _items.RemoveAt(from);
                _items.Insert(to, item);
            },
            token
        );
}
