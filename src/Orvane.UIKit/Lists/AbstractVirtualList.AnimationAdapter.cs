using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>The list's face for its animators: pool, layout and binding, freezing the rebuild, and re-keying after edits.</summary>
public abstract partial class AbstractVirtualList
{
    /// <summary>Lets an animation take the list's cells over and hand the edited order back.</summary>
    public sealed class AnimationAdapter(AbstractVirtualList list)
    {
        public IReadOnlyList<(int Index, Cell Cell)> ActiveCellsList => list._activeCellsList;

        public Cell? GetFromPool(Node? template) => list.GetCellFromPool(template);

        public Cell CreateCell(Node? template, int index) => list.CreateCell(template, index);

        public void ReturnToPool(Cell? cell) => list.ReturnCellToPool(cell);

        public void PositionCell(Node view, int index) => list.PositionCell(view, index);

        public void SetItem(Node view, int index) => list.SetItemOnSource(view, index);

        public Node? PrefabAt(int index) => list.PrefabAt(index);

        public void CenterToIndex(int index, bool clamped) => list.CenterToIndex(index, clamped);

        public void Invalidate() => list.Invalidate();

        public void UpdateVisibilityDisjoint() => list.UpdateVisibilityDisjoint();

        public void SuppressVisibility() => list._suppressVisibilityRefCount++;

        public void ResumeVisibility() =>
            list._suppressVisibilityRefCount = Math.Max(0, list._suppressVisibilityRefCount - 1);

        public void PinIndex(int index) => list._pinnedIndex = index;

        public void UnpinIndex() => list._pinnedIndex = -1;

        /// <summary>After an insert at <paramref name="insertIndex"/>: later rows move up one; the new cell joins the list.</summary>
        public void FinalizeInsert(int insertIndex, Cell? newCell)
        {
            list.Rekey(i => i >= insertIndex ? i + 1 : i);
            if (newCell is not null)
                list.AddActive(insertIndex, newCell);
            RecalculateActiveIndices();
        }

        /// <summary>After a removal: the removed row's cell goes to the pool at full scale, later rows move down one.</summary>
        public void FinalizeRemove(int removeIndex)
        {
            if (list._activeCells.TryGetValue(removeIndex, out var at))
            {
                var cell = list._activeCellsList[at].Cell;
                if (!cell.View.IsDestroyed && cell.View.GetComponent<RectTransform>() is not null)
                    cell.View.LocalScale = Vector3.One;
                list.ReturnCellToPool(cell);
                list.DropActive(removeIndex);
            }
            list.Rekey(i => i > removeIndex ? i - 1 : i);
            var range = list._activeIndices;
            if ((int)range.X > removeIndex)
                list._activeIndices = range - Vector2.One;
            else if ((int)range.Y > removeIndex)
                list._activeIndices = new Vector2(range.X, MathF.Max(range.X, range.Y - 1));
        }

        public void FinalizeReorder(int fromIndex, int toIndex)
        {
            list.Rekey(i => GetNewIndexAfterReorder(i, fromIndex, toIndex));
            RecalculateActiveIndices();
        }

        public void RecalculateActiveIndices() => list.RecalculateActiveIndices();

        public static int GetNewIndexAfterReorder(int oldIndex, int fromIndex, int toIndex)
        {
            if (oldIndex == fromIndex)
                return toIndex;
            if (fromIndex < toIndex && fromIndex < oldIndex && oldIndex <= toIndex)
                return oldIndex - 1;
            if (fromIndex > toIndex && toIndex <= oldIndex && oldIndex < fromIndex)
                return oldIndex + 1;
            return oldIndex;
        }
    }

    /// <summary>Gives every active cell a new index, built as a fresh map so that no entry overwrites another.</summary>
    protected void Rekey(Func<int, int> map)
    {
        _activeCells.Clear();
        for (var i = 0; i < _activeCellsList.Count; i++)
        {
            var (index, cell) = _activeCellsList[i];
            var moved = map(index);
            _activeCellsList[i] = (moved, cell);
            _activeCells[moved] = i;
        }
    }

    protected void RecalculateActiveIndices()
    {
        if (_activeCells.Count == 0)
            return;
        _activeIndices = new Vector2(_activeCells.Keys.Min(), _activeCells.Keys.Max() + 1);
    }
}
