/*
 * Picks a drop cell by scoring each candidate with the percentage of the dragged rectangle that
 * covers it, plus a bonus where the items can merge. FindMergePositionForDrag gathers the
 * candidates, and the static helpers do the rectangle arithmetic.
 */
using System.Drawing;
using System.Numerics;

namespace Orvane.M2;

/// <summary>Drops a dragged item on the cell it overlaps most, with a bonus for a cell it would merge with.</summary>
public class IntersectionMergeStrategy : IM2MergePlacementStrategy
{
    /// <summary>
    /// Counted in percentage points: a matching cell covered 40% scores 70 and beats a plain one at
    /// 60%, but at 30% it scores 60 and loses to one at 70%.
    /// </summary>
    private const float MatchBonus = 30;

    private readonly M2FieldItem _fieldItem;
    private readonly M2MergeRule _mergeRule;
    private readonly IM2TileGrid _tileGrid;
    private readonly Vector3 _cellSize;

    public IntersectionMergeStrategy(M2FieldItem fieldItem, IM2TileGrid tileGrid, M2MergeRule mergeRule)
    {
        _fieldItem = fieldItem ?? throw new ArgumentNullException(nameof(fieldItem));
        _tileGrid = tileGrid ?? throw new ArgumentNullException(nameof(tileGrid));
        _mergeRule = mergeRule ?? throw new ArgumentNullException(nameof(mergeRule));
        // Read once, so the strategy keeps this size for its lifetime.
        _cellSize = tileGrid.GetCellSize();
    }

    public M2Pos FindMergePositionForDrag(M2DragContext context)
    {
        // A null or empty start cell means there is nothing to drop.
        var from = _fieldItem.At(context.Layer, context.StartGridPos);
        if (from is not { IsEmpty: false })
            return M2Pos.None;
        var candidates = M2Extensions.ValidateOverlaps(context, _fieldItem);
        // The start cell always competes, so the item can go back; it never earns the bonus.
        candidates.Add(context.StartGridPos);
        var dragged = CellRect(context.CurrentUIPos);
        var best = M2Pos.None;
        var bestScore = float.MinValue;
        foreach (var candidate in candidates)
        {
            var score = CalculateOverlapPercent(dragged, CellRect(_tileGrid.GridPosToUIPos(candidate)));
            var item = _fieldItem.At(context.Layer, candidate);
            if (item is { IsEmpty: false } && candidate != context.StartGridPos && _mergeRule.IsMatch(from, item))
                score += MatchBonus;
            // The strict comparison keeps the earlier candidate on a tie.
            if (score > bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }
        return best;
    }

    public static float CalculateOverlapPercent(RectangleF a, RectangleF b)
    {
        // Returning early on an empty overlap also avoids dividing by a zero area.
        var overlap = GetIntersection(a, b);
        if (overlap.Width <= 0 || overlap.Height <= 0)
            return 0;
        // Relative to a, so argument order matters for unequal sizes. Cells of 100 by 100 shifted
        // by 25 give 7500 / 10000 * 100 = 75.
        return overlap.Width * overlap.Height / (a.Width * a.Height) * 100;
    }

    public static RectangleF GetIntersection(RectangleF a, RectangleF b)
    {
        var xMin = Math.Max(a.X, b.X);
        var yMin = Math.Max(a.Y, b.Y);
        var xMax = Math.Min(a.X + a.Width, b.X + b.Width);
        var yMax = Math.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that only touch count as apart, since xMax then equals xMin.
        return xMax > xMin && yMax > yMin ? new RectangleF(xMin, yMin, xMax - xMin, yMax - yMin) : RectangleF.Empty;
    }

    private RectangleF CellRect(Vector3 centre) =>
        new(centre.X - _cellSize.X / 2, centre.Y - _cellSize.Y / 2, _cellSize.X, _cellSize.Y);
}
