using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Places its active children in rows of equal cells, as many to a row as its width holds, each row centred; the
/// block of rows sits in the group as its alignment says. A short last row stays centred under the full ones.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class GridLayoutGroup : Component, ILayoutController
{
    [NotCopied]
    private readonly List<RectTransform> _children = [];

    [NotCopied]
    private int _seenVersion;

    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Between cells across a row, and between rows.</summary>
    public Vector2 Spacing { get; set; }

    public ChildAlignment ChildAlignment { get; set; }

    /// <summary>Times a layout was computed; stays put while nothing changes.</summary>
    public int LayoutCount { get; private set; }

    public void LayoutIfNeeded()
    {
        if (_seenVersion == Node.TransformVersion)
            return;
        LayoutNow();
    }

    public void LayoutNow()
    {
        LayoutCount++;
        CollectChildren();
        var size = Node.GetOrAddComponent<RectTransform>().Rect.Size;
        var perRow = Math.Max(1, (int)((size.X + Spacing.X) / (CellSize.X + Spacing.X)));
        var rows = (_children.Count + perRow - 1) / perRow;
        var blockHeight = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var index = (int)ChildAlignment;
        var top = (size.Y - blockHeight) * (index / 3) * 0.5f;
        for (var i = 0; i < _children.Count; i++)
        {
            var row = i / perRow;
            var inRow = Math.Min(perRow, _children.Count - row * perRow);
            var rowWidth = inRow * CellSize.X + (inRow - 1) * Spacing.X;
            var left = (size.X - rowWidth) * (index % 3) * 0.5f;
            var column = i - row * perRow;
            Place(
                _children[i],
                new Vector2(left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y))
            );
        }
        _seenVersion = Node.TransformVersion;
    }

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            if (child.GetComponent<LayoutElement>() is { IgnoreLayout: true, IsActiveAndEnabled: true })
                continue;
            _children.Add(rect);
        }
    }

    /// <summary>Puts a cell at an offset from the group's top-left corner, y measured downwards.</summary>
    private void Place(RectTransform child, Vector2 offset)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft)
            child.SetAnchors(topLeft, topLeft);
        if (child.SizeDelta != CellSize)
            child.SizeDelta = CellSize;
        var pivot = child.Pivot;
        var target = new Vector2(offset.X + CellSize.X * pivot.X, -(offset.Y + CellSize.Y * (1 - pivot.Y)));
        if (Vector2.DistanceSquared(child.AnchoredPosition, target) > 1e-8f)
            child.AnchoredPosition = target;
    }
}
