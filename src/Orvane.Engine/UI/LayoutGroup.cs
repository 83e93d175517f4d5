/*
 * Arranges child rectangles one after another along a main axis and aligns each on its own along
 * the other. LayoutIfNeeded compares the transform version, shared by all nodes, with the one
 * stored after the last pass and calls LayoutNow when they differ. That collects the children,
 * then sizes and places them axis by axis. SizeOf supplies the minimum, preferred and flexible
 * sizes for this; since a group also answers such size queries, a nested group is measured through
 * its own children. Subclasses choose only the main axis.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>Where children sit inside a layout group when they do not fill it.</summary>
public enum ChildAlignment
{
    /// <summary>
    /// AlignmentOn computes with these numbers, three columns to a row, so the order must stay.
    /// MiddleRight is 5: 5 % 3 = 2 gives 1 across, 5 / 3 = 1 gives 0.5 down.
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Places its active children in a row or a column, with padding, spacing and optional size control.</summary>
/// <remarks>It lays out again only when something in the scene changed, and writes only values that differ.</remarks>
[Requires(typeof(RectTransform))]
public abstract class LayoutGroup : Component, ILayoutController, ILayoutSource
{
    /// <summary>
    /// Reused buffer, refilled by CollectChildren before each layout and each minimum or preferred
    /// size query.
    /// </summary>
    [NotCopied]
    private readonly List<RectTransform> _children = [];

    [NotCopied]
    private int _seenVersion;

    /// <summary>Left, right, top, bottom.</summary>
    public Vector4 Padding { get; set; }

    public float Spacing { get; set; }

    public ChildAlignment ChildAlignment { get; set; }

    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>
    /// Has an effect only if the width is controlled too, because an uncontrolled child keeps its
    /// current size.
    /// </summary>
    public bool ForceExpandWidth { get; set; }

    public bool ForceExpandHeight { get; set; }

    public bool ReverseArrangement { get; set; }

    /// <summary>Times a layout was computed; stays put while nothing changes.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public void LayoutIfNeeded()
    {
        if (_seenVersion == Node.TransformVersion)
            return;
        LayoutNow();
    }

    /// <summary>Lays out at once, whether or not anything changed.</summary>
    public void LayoutNow()
    {
        LayoutCount++;
        CollectChildren();
        var rect = Node.GetOrAddComponent<RectTransform>().Rect;
        LayoutAxis(MainAxis, rect, isMain: true);
        LayoutAxis(1 - MainAxis, rect, isMain: false);
        // Read after placing, because the children's setters advance the version; stored earlier,
        // the group's own writes would trigger another pass.
        _seenVersion = Node.TransformVersion;
    }

    public float MinSize(int axis) => Total(axis, static (c, a) => SizeOf(c, a).Min);

    public float PreferredSize(int axis) => Total(axis, static (c, a) => SizeOf(c, a).Preferred);

    /// <summary>
    /// A nested group asks for no spare room itself; a LayoutElement or the parent's expand flag
    /// can still make it grow.
    /// </summary>
    public float FlexibleSize(int axis) => 0;

    /// <summary>
    /// Adds sizes along the main axis and takes the largest across it. Children of 40 and 60 with
    /// spacing 10 and padding 5 + 5 need 120 along and 70 across.
    /// </summary>
    private float Total(int axis, Func<RectTransform, int, float> size)
    {
        CollectChildren();
        var padding = axis == 0 ? Padding.X + Padding.Y : Padding.Z + Padding.W;
        float total = 0;
        foreach (var child in _children)
            total = axis == MainAxis ? total + size(child, axis) : Math.Max(total, size(child, axis));
        if (axis == MainAxis && _children.Count > 1)
            total += Spacing * (_children.Count - 1);
        return total + padding;
    }

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            // IgnoreLayout counts only while its element is active and enabled; otherwise the
            // child is laid out as usual.
            if (child.GetComponent<LayoutElement>() is { IgnoreLayout: true, IsActiveAndEnabled: true })
                continue;
            _children.Add(rect);
        }
        if (ReverseArrangement)
            _children.Reverse();
    }

    private bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;

    private bool Expands(int axis) => axis == 0 ? ForceExpandWidth : ForceExpandHeight;

    private void LayoutAxis(int axis, Rect rect, bool isMain)
    {
        var (padStart, padEnd) = axis == 0 ? (Padding.X, Padding.Y) : (Padding.Z, Padding.W);
        var available = rect.Size[axis] - padStart - padEnd;
        var alignment = AlignmentOn(axis);
        if (!isMain)
        {
            // A child larger than the space gets a negative share: 140 in 100, centred, starts 20
            // before the padding edge.
            foreach (var child in _children)
            {
                var size = Controls(axis) ? CrossSize(child, axis, available) : child.Size[axis];
                Place(child, axis, padStart + (available - size) * alignment, size);
            }
            return;
        }
        // Long lists go to the heap, which bounds the stack use.
        Span<float> sizes = _children.Count <= 64 ? stackalloc float[_children.Count] : new float[_children.Count];
        var used = MainSizes(axis, available, sizes);
        // Overflow counts as no spare room, so an overfull group starts at its padding and runs
        // past the far end.
        var cursor = padStart + Math.Max(0, available - used) * alignment;
        for (var i = 0; i < _children.Count; i++)
        {
            Place(_children[i], axis, cursor, sizes[i]);
            cursor += sizes[i] + Spacing;
        }
    }

    /// <summary>
    /// Fills sizes in child order and returns their sum plus the gaps, so the caller can compare it
    /// with the available length.
    /// </summary>
    private float MainSizes(int axis, float available, Span<float> sizes)
    {
        float sumMin = 0,
            sumPref = 0,
            sumFlex = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            var s = SizeOf(_children[i], axis);
            var flex = Expands(axis) ? Math.Max(1, s.Flexible) : s.Flexible;
            sumMin += s.Min;
            sumPref += s.Preferred;
            sumFlex += flex;
        }
        var spacing = Spacing * Math.Max(0, _children.Count - 1);
        var room = available - spacing;
        float used = spacing;
        for (var i = 0; i < _children.Count; i++)
        {
            var s = SizeOf(_children[i], axis);
            float size;
            if (!Controls(axis))
                size = _children[i].Size[axis];
            else if (room >= sumPref)
            {
                // Spare room is split by flexible weight: room 300, preferred 100 and 100, weights
                // 1 and 3 give 125 and 175. With no weights the sizes stay preferred.
                var flex = Expands(axis) ? Math.Max(1, s.Flexible) : s.Flexible;
                size = s.Preferred + (sumFlex > 0 ? (room - sumPref) * flex / sumFlex : 0);
            }
            else
            {
                // Shrinks the children by one common fraction: two with minimum 50 and preferred
                // 100 in room 150 give t = 0.5, so 75 each. Below the summed minimum t is 0 and
                // they overflow.
                var t = sumPref > sumMin ? Math.Clamp((room - sumMin) / (sumPref - sumMin), 0, 1) : 0;
                size = s.Min + (s.Preferred - s.Min) * t;
            }
            sizes[i] = size;
            used += size;
        }
        return used;
    }

    /// <summary>
    /// With minimum 50 and preferred 120, 200 available gives 120, or 200 when expanding; 30
    /// available gives 50.
    /// </summary>
    private float CrossSize(RectTransform child, int axis, float available)
    {
        var s = SizeOf(child, axis);
        return Expands(axis) || s.Flexible > 0
            ? Math.Max(s.Min, available)
            : Math.Max(s.Min, Math.Min(s.Preferred, available));
    }

    /// <summary>Puts a child at an offset from the group's top-left corner (y measured downwards) with a size.</summary>
    private void Place(RectTransform child, int axis, float offset, float size)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        // Equal anchors span nothing of the parent on this axis, so SizeDelta becomes the full
        // size. The top is 1 because y points up.
        var anchor = axis == 0 ? 0f : 1f;
        // SetAnchors reports a change even for equal values, so it is called only when an anchor
        // differs.
        if (anchorMin[axis] != anchor || anchorMax[axis] != anchor)
        {
            anchorMin[axis] = anchor;
            anchorMax[axis] = anchor;
            child.SetAnchors(anchorMin, anchorMax);
        }
        var delta = child.SizeDelta;
        if (delta[axis] != size)
        {
            delta[axis] = size;
            child.SizeDelta = delta;
        }
        var pivot = child.Pivot[axis];
        var position = child.AnchoredPosition;
        // The position is that of the pivot. Offset 10, size 40 and pivot 0.25 give x = 20, or y =
        // -(10 + 30) = -40.
        var target = axis == 0 ? offset + size * pivot : -(offset + size * (1 - pivot));
        // The tolerance keeps rounding noise from being written and advancing the version.
        if (MathF.Abs(position[axis] - target) > 1e-4f)
        {
            position[axis] = target;
            child.AnchoredPosition = position;
        }
    }

    private float AlignmentOn(int axis)
    {
        var index = (int)ChildAlignment;
        return axis == 0 ? (index % 3) * 0.5f : (index / 3) * 0.5f;
    }

    /// <summary>
    /// Starts from the child's current size, lets a layout source replace it, then lets
    /// LayoutElement override single values; 0 is a valid override.
    /// </summary>
    private static (float Min, float Preferred, float Flexible) SizeOf(RectTransform child, int axis)
    {
        float min = 0,
            preferred = child.Size[axis],
            flexible = 0;
        if (child.Node.GetComponent<ILayoutSource>() is { } source)
        {
            min = source.MinSize(axis);
            preferred = Math.Max(min, source.PreferredSize(axis));
            flexible = source.FlexibleSize(axis);
        }
        if (child.Node.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e)
        {
            if (e.Min(axis) >= 0)
                min = e.Min(axis);
            if (e.Preferred(axis) >= 0)
                preferred = e.Preferred(axis);
            if (e.Flexible(axis) >= 0)
                flexible = e.Flexible(axis);
        }
        // Keeps preferred at or above minimum, which the shrinking in MainSizes relies on: minimum
        // 80 with preferred 50 yields 80.
        return (min, Math.Max(min, preferred), flexible);
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
