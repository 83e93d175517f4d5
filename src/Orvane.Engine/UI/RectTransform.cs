using System.Numerics;

namespace Orvane.Engine;

/// <summary>Places a node inside its parent's rectangle by anchors, pivot, anchored position and size delta (y up).</summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100);
    private Rect _rect;
    private int _rectVersion;

    [NotCopied]
    private Vector2 _reportedSize = new(float.NaN);

    /// <summary>Edges of the parent rectangle, for inset placement.</summary>
    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Size beyond the span of the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            if (_rectVersion == Node.TransformVersion)
                return _rect;
            var size = ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _rectVersion = Node.TransformVersion;
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Asks for a layout pass, for changes layout cannot see (a layout element's sizes, say).</summary>
    public void MarkLayoutDirty() => Node.TransformChanged();

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        Node.TransformChanged();
    }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Node.TransformChanged();
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var span = (ParentSize * (_anchorMax - _anchorMin))[axis];
        var delta = _sizeDelta;
        delta[axis] = size - span;
        SizeDelta = delta;
    }

    /// <summary>Anchors to one parent edge and places the rectangle at an inset from it with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var fromEnd = edge is Edge.Top or Edge.Right;
        var anchor = fromEnd ? 1f : 0f;
        _anchorMin[axis] = anchor;
        _anchorMax[axis] = anchor;
        _sizeDelta[axis] = size;
        _anchoredPosition[axis] = fromEnd ? -inset - size * (1 - _pivot[axis]) : inset + size * _pivot[axis];
        Node.TransformChanged();
    }

    /// <summary>World positions of the corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Node.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned world bounds of the rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = Vector2.Min(
                Vector2.Min(c[0].AsVector2(), c[1].AsVector2()),
                Vector2.Min(c[2].AsVector2(), c[3].AsVector2())
            );
            var max = Vector2.Max(
                Vector2.Max(c[0].AsVector2(), c[1].AsVector2()),
                Vector2.Max(c[2].AsVector2(), c[3].AsVector2())
            );
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True if a world point falls inside the rectangle; a rectangle scaled to nothing holds no point.</summary>
    public bool ContainsWorldPoint(Vector2 world) =>
        Node.TryInverseTransformPoint(new Vector3(world, 0), out var local)
        && Rect.Contains(new Vector2(local.X, local.Y));

    /// <summary>Tells the node's components when the size moved since the last check; the first check only records it.</summary>
    internal void CheckResized()
    {
        var size = Size;
        if (size == _reportedSize)
            return;
        var first = float.IsNaN(_reportedSize.X);
        _reportedSize = size;
        if (first)
            return;
        foreach (var c in Node.Components)
            if (c.IsReceiving)
                c.RunCallback(static c => c.OnRectChanged());
    }

    internal Vector3 LocalPositionFromAnchors(float z)
    {
        var p = AnchorReference + _anchoredPosition;
        return new Vector3(p, z);
    }

    internal void SetLocalPosition(Vector3 local) =>
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference;

    private Vector2 ParentSize => ParentRect.Size;

    private Rect ParentRect => Node.Parent?.RectTransform?.Rect ?? default;

    /// <summary>The point in the parent's local space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var parent = ParentRect;
            var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return parent.Min + parent.Size * anchor;
        }
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Node.TransformChanged();
    }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        Node.TransformChanged();
    }
}
