using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Lists;

/// <summary>A list source whose edits are staged while an animation shows them, then committed or rolled back.</summary>
/// <remarks>Cells show the committed order; the count is that of the staged one.</remarks>
public sealed class StagedListSource<TViewModel> : IListSource
    where TViewModel : class, IViewModel
{
    private readonly List<TViewModel> _committed;
    private readonly List<TViewModel> _pending;

    public StagedListSource(IEnumerable<TViewModel> items)
    {
        _committed = [.. items];
        _pending = [.. _committed];
    }

    public int Count => _pending.Count;

    public void SetItem(Node view, int index)
    {
        if (index < _committed.Count && view.GetComponent<ViewModelHolderBase>() is { } holder)
            holder.ViewModel = _committed[index];
    }

    public TViewModel? GetItem(int index) => index >= 0 && index < _committed.Count ? _committed[index] : null;

    /// <summary>Inserts into both orders, so the new row can be bound while it animates in.</summary>
    public void StageInsert(int index, TViewModel item)
    {
        _pending.Insert(index, item);
        _committed.Insert(index, item);
    }

    public void StageRemove(int index) => _pending.RemoveAt(index);

    public void StageMove(int fromIndex, int toIndex)
    {
        var item = _pending[fromIndex];
        _pending.RemoveAt(fromIndex);
        _pending.Insert(toIndex, item);
    }

    public void Commit()
    {
        _committed.Clear();
        _committed.AddRange(_pending);
    }

    public void Rollback()
    {
        _pending.Clear();
        _pending.AddRange(_committed);
    }
}
