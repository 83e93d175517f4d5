/*
 * Keeps a cell alive for each row in or near the viewport and recycles the rest. A pass calculates
 * the new half-open range, releases and activates rows through ActivateCell, stores the range,
 * then commits the returned cells to the pool holder. _activeCells maps a row to its slot in
 * _activeCellsList, and the two must change together. In _pool, the first _poolCommits entries
 * have already been through a commit.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>Which rows are alive: the visible range, its incremental and disjoint updates, cells and their pool.</summary>
public abstract partial class AbstractVirtualList
{
    /// <summary>The rows in view plus the buffer, as (first, one past the last), clamped to the items.</summary>
    public Vector2 CalculateActiveIndices()
    {
        if (_source is null)
            return Vector2.Zero;
        if (Viewport is not { } viewport)
        {
            Log.Warn($"{Node.GetFullPath()}: no viewport");
            return Vector2.Zero;
        }
        var rect = Rect;
        var pos = rect.AnchoredPosition;
        if (useParentTransform && Node.Parent?.GetComponent<RectTransform>() is { } parent)
            pos += parent.AnchoredPosition;
        var size = rect.SizeDelta;
        var pivot = rect.Pivot;
        var view = viewport.Rect;
        // The viewport expressed as an offset into the content: with height 1000, pivot y 0.5 and
        // position y 300, its y is 800.
        var window = new Rect(size.X * pivot.X - pos.X, pos.Y + size.Y * (1 - pivot.Y), view.Width, view.Height);
        var raw = CalculateRawIndices(window);
        // The raw pair may come in either order. Raw 5 and 12 with a buffer of 2 and 13 items give
        // (3, 13).
        var lo = (int)MathF.Min(raw.X, raw.Y);
        var hi = (int)MathF.Max(raw.X, raw.Y);
        return new Vector2(Math.Max(lo - buffer, 0), Math.Min(hi + buffer, ItemCount()));
    }

    /// <summary>The scroll-driven update: only rows entering or leaving the range are touched.</summary>
    public virtual void UpdateVisibility()
    {
        // Animations hold this count above zero to stop scroll updates; UpdateVisibilityDisjoint
        // does not check it.
        if (_suppressVisibilityRefCount > 0 || scrollRect is null)
            return;
        var next = CalculateActiveIndices();
        var old = _activeIndices;
        if (Vector2.DistanceSquared(old, next) < 1e-10f)
            return;
        // Ends are exclusive, so ranges that only touch, such as (3, 8) and (8, 12), share no row.
        if (old.X >= next.Y || old.Y <= next.X)
            ApplyDisjoint(next);
        else
            ApplyOverlapping(old, next);
        // Stored only after the update, since ApplyDisjoint reads the old range from this field.
        _activeIndices = next;
        CommitToPool();
        OnAfterUpdateVisibility?.Invoke();
    }

    /// <summary>Rebuilds the visible rows for the current position, re-binding every one.</summary>
    public void UpdateVisibilityDisjoint()
    {
        var next = CalculateActiveIndices();
        ApplyDisjoint(next);
        _activeIndices = next;
        CommitToPool();
    }

    /// <summary>
    /// Going from (3, 10) to (5, 12) releases rows 3 and 4, then activates 10 and 11; rows 5 to 9
    /// are not bound again. Releasing first lets the entering rows reuse those cells.
    /// </summary>
    private void ApplyOverlapping(Vector2 old, Vector2 next)
    {
        int oldStart = (int)old.X,
            oldEnd = (int)old.Y,
            newStart = (int)next.X,
            newEnd = (int)next.Y;
        for (var i = oldStart; i < newStart; i++)
            ActivateCell(i, false);
        for (var i = oldEnd; i >= newEnd; i--)
            ActivateCell(i, false);
        for (var i = Math.Min(oldStart, newEnd) - 1; i >= newStart; i--)
            ActivateCell(i, true);
        for (var i = Math.Max(newStart, oldEnd); i < newEnd; i++)
            ActivateCell(i, true);
    }

    /// <summary>
    /// The pinned row is neither released nor bound here, so whoever pinned it keeps control of its
    /// cell. Rows active in both ranges pass through ActivateCell again, which refreshes their
    /// content.
    /// </summary>
    private void ApplyDisjoint(Vector2 range)
    {
        for (var i = (int)_activeIndices.X; i < _activeIndices.Y; i++)
            if (i != _pinnedIndex && (i < range.X || i >= range.Y))
                ActivateCell(i, false);
        for (var i = (int)range.X; i < range.Y; i++)
            if (i != _pinnedIndex)
                ActivateCell(i, true);
    }

    protected void ActivateCell(int index, bool activate)
    {
        if (_activeCells.TryGetValue(index, out var at))
        {
            var cell = _activeCellsList[at].Cell;
            if (!activate)
            {
                ReturnCellToPool(cell);
                DropActive(index);
                return;
            }
            var wanted = PrefabAt(index);
            // A row that keeps its template is only bound again, not repositioned; one whose
            // template changed swaps its cell.
            if (cell.Prefab == wanted)
            {
                SetItemOnSource(cell.View, index);
                return;
            }
            ReturnCellToPool(cell);
            DropActive(index);
        }
        else if (!activate)
            return;
        var template = PrefabAt(index);
        var made = GetCellFromPool(template) ?? CreateCell(template, index);
        AddActive(index, made);
        PositionCell(made.View, index);
        SetItemOnSource(made.View, index);
    }

    /// <summary>
    /// The row must not be active yet: a second entry would take over the map and leave the first
    /// in the list unreachable by index.
    /// </summary>
    internal void AddActive(int index, Cell cell)
    {
        _activeCells[index] = _activeCellsList.Count;
        _activeCellsList.Add((index, cell));
    }

    /// <summary>Removes an index's entry; the last entry fills its place so recorded positions stay right.</summary>
    internal void DropActive(int index)
    {
        if (!_activeCells.Remove(index, out var at))
            return;
        var last = _activeCellsList.Count - 1;
        // With rows 4, 5 and 6 in slots 0 to 2, dropping 4 moves 6 into slot 0. The list is
        // therefore not in row order.
        if (at != last)
        {
            var moved = _activeCellsList[last];
            _activeCellsList[at] = moved;
            _activeCells[moved.Index] = at;
        }
        _activeCellsList.RemoveAt(last);
    }

    /// <summary>
    /// A row for which the prefab source gives null, or a list without such a source, uses
    /// tilePrefab.
    /// </summary>
    public Node? PrefabAt(int index) => _prefabSource?.PrefabAt(index) ?? tilePrefab;

    public void SetItemOnSource(Node view, int index) => _source?.SetItem(view, index);

    protected virtual Cell CreateCell(Node? template, int index)
    {
        if (template is null)
            throw new InvalidOperationException($"{Node.GetFullPath()}: the list has no template for row {index}.");
        // The template is kept with its clone because the pool matches cells by it.
        return new Cell(template.Clone(), template);
    }

    protected Cell? GetCellFromPool(Node? template)
    {
        // Searching from the end finds recently returned cells first, often before a commit has
        // moved them under the holder.
        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            if (_pool[i].Prefab != template)
                continue;
            var cell = _pool[i];
            _pool.RemoveAt(i);
            // Taking a cell from the committed part shortens that part by one; otherwise the next
            // commit would skip a newly returned cell.
            if (i < _poolCommits)
                _poolCommits--;
            return cell;
        }
        return null;
    }

    protected void ReturnCellToPool(Cell? cell)
    {
        if (cell is not null)
            _pool.Add(cell);
    }

    /// <summary>Moves the cells returned since the last commit under the hidden pool holder, in one batch.</summary>
    protected void CommitToPool()
    {
        if (_poolCommits == _pool.Count)
            return;
        var holder = PoolParent;
        // Destroyed views are not moved, yet they stay in the pool and count as committed.
        for (var i = _poolCommits; i < _pool.Count; i++)
            if (!_pool[i].View.IsDestroyed)
                _pool[i].View.SetParent(holder);
        _poolCommits = _pool.Count;
    }
}
