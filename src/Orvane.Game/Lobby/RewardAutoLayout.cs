/*
 * Sizes and places up to three active reward children around the centre of their parent. Start, a
 * change of children, and a container size or settings change seen in OnLateUpdate all lead to
 * UpdateLayout, which gathers the children and skips the work if their count and the container
 * size are unchanged. Arrange then derives one common size, fits it to the padded area, clamps it,
 * and only afterwards computes positions, because the spacing depends on the final size. Setting
 * lastChildCount to zero is how callers get past the skip.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Lobby;

/// <summary>How <see cref="RewardAutoLayout"/> sizes and arranges one, two or three rewards; set on the template.</summary>
public sealed class LayoutSettings
{
    /// <summary>Side by side or one over the other.</summary>
    public enum Alignment
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>The figure three rewards make.</summary>
    public enum Arrangement
    {
        /// <summary>
        /// Two objects side by side at the greater y and the third centred below them.
        /// </summary>
        Triangle = 0,
        Line = 1,
        /// <summary>
        /// Two objects in a row, with the third below the first.
        /// </summary>
        LShape = 2,
        Equilateral = 3,
    }

    public float objectScale = 0.8f;
    public float maxObjectSize = 400;
    /// <summary>
    /// Wins over maxObjectSize when the two conflict, and is applied after fitting, so it can
    /// enlarge objects beyond the fitted size.
    /// </summary>
    public float minObjectSize = 50;
    /// <summary>
    /// Taken off on both sides of each axis: a 400 by 300 container leaves 360 by 260.
    /// </summary>
    public Vector2 areaPadding = new(20, 20);
    public Vector2 baseSpacing = new(20, 20);
    public Vector2 singleObjectOffset;
    public Alignment alignmentForTwo = Alignment.Horizontal;
    public bool reverseOrderForTwo;
    public float spacingMultiplierForTwo = 1;
    public float sizeMultiplierForTwo = 0.9f;
    public Arrangement arrangementForThree = Arrangement.Triangle;
    public float spacingMultiplierForThree = 1;
    public float sizeMultiplierForThree = 0.8f;
    public bool maintainSquareAspect = true;
    public bool autoFitToArea = true;
    /// <summary>
    /// Lets two objects or a line of three grow to fill their axis; with autoFitToArea also on,
    /// space left after clamping goes into the gaps.
    /// </summary>
    public bool distributeExtraSpace = true;

    /// <summary>
    /// A shallow clone is a full copy here because the fields are all value types; a reference-type
    /// field would end up shared with the copy.
    /// </summary>
    public LayoutSettings Copy() => (LayoutSettings)MemberwiseClone();

    /// <summary>
    /// Has to compare every setting: OnLateUpdate relies on it to notice edits, so a field left out
    /// would change without a new layout.
    /// </summary>
    public bool SameAs(LayoutSettings? other) =>
        other is not null
        && objectScale == other.objectScale
        && maxObjectSize == other.maxObjectSize
        && minObjectSize == other.minObjectSize
        && Close(areaPadding, other.areaPadding)
        && Close(baseSpacing, other.baseSpacing)
        && Close(singleObjectOffset, other.singleObjectOffset)
        && alignmentForTwo == other.alignmentForTwo
        && reverseOrderForTwo == other.reverseOrderForTwo
        && spacingMultiplierForTwo == other.spacingMultiplierForTwo
        && sizeMultiplierForTwo == other.sizeMultiplierForTwo
        && arrangementForThree == other.arrangementForThree
        && spacingMultiplierForThree == other.spacingMultiplierForThree
        && sizeMultiplierForThree == other.sizeMultiplierForThree
        && maintainSquareAspect == other.maintainSquareAspect
        && autoFitToArea == other.autoFitToArea
        && distributeExtraSpace == other.distributeExtraSpace;

    /// <summary>
    /// The limit is on the squared distance, so points closer than 0.00001 count as equal.
    /// </summary>
    internal static bool Close(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;
}

/// <summary>
/// Places one, two or three reward objects in a container: sized from the container, two side by side or stacked,
/// three in a line, a triangle, an L or an equilateral triangle. Any other count is left as it is.
/// </summary>
public sealed class RewardAutoLayout : Component
{
    private const float HalfSqrt3 = 0.8660254f;

    public LayoutSettings layoutSettings = new();
    public RectTransform? containerArea;

    /// <summary>
    /// The active children of the last accepted pass, in child order; index i receives position i.
    /// </summary>
    [NotCopied]
    private RectTransform[] childTransforms = [];

    /// <summary>
    /// Zero marks the layout as stale, since UpdateLayout only compares it with counts from one to
    /// three.
    /// </summary>
    [NotCopied]
    private int lastChildCount;

    [NotCopied]
    private Vector2 lastContainerSize;

    [NotCopied]
    private LayoutSettings? lastSettings;

    /// <summary>The size each arranged object was given last.</summary>
    public Vector2 ObjectSize { get; private set; }

    protected override void OnStarted() => UpdateLayout();

    protected override void OnChildrenChanged()
    {
        lastChildCount = 0;
        UpdateLayout();
    }

    protected override void OnLateUpdate()
    {
        // Polls for size changes, as nothing else here reports a resize.
        if (Container() is { } container && !LayoutSettings.Close(container.Size, lastContainerSize))
        {
            lastContainerSize = container.Size;
            ForceUpdateLayout();
        }
        if (!layoutSettings.SameAs(lastSettings))
        {
            // Stores a copy because the settings are edited in place; keeping the same reference
            // would make them always look unchanged. It starts as null, so the first late update
            // lays out once more.
            lastSettings = layoutSettings.Copy();
            ForceUpdateLayout();
        }
    }

    public void ForceUpdateLayout()
    {
        lastChildCount = 0;
        UpdateLayout();
    }

    public void UpdateLayout()
    {
        if (Container() is not { } container)
            return;
        var active = new List<RectTransform>();
        foreach (var child in Node.Children)
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rect)
                active.Add(rect);
        // Other counts leave the children, ObjectSize and the remembered state untouched.
        if (active.Count is 0 or > 3)
            return;
        childTransforms = [.. active];
        var size = container.Size;
        if (active.Count == lastChildCount && LayoutSettings.Close(size, lastContainerSize))
            return;
        lastChildCount = active.Count;
        lastContainerSize = size;
        Arrange(size);
    }

    private RectTransform? Container() => containerArea ?? GetComponent<RectTransform>();

    private void Arrange(Vector2 containerSize)
    {
        var set = layoutSettings;
        var count = childTransforms.Length;
        var available = containerSize - 2 * set.areaPadding;
        // The shorter side decides: 360 by 260 gives 260 * 0.8 = 208, and three objects then get
        // 208 * 0.8 = 166.4.
        var s = MathF.Min(available.X, available.Y) * set.objectScale;
        if (count == 3)
            s *= set.sizeMultiplierForThree;
        else if (count == 2)
            s *= set.sizeMultiplierForTwo;
        if (set.autoFitToArea && count == 2)
            s = FitTwo(s, available);
        else if (set.autoFitToArea && count == 3)
            s = FitThree(s, available);
        // Math.Clamp throws when the minimum exceeds the maximum, so the upper bound is raised to
        // at least minObjectSize. A container smaller than its padding gives a negative size,
        // which becomes the minimum here.
        s = Math.Clamp(s, set.minObjectSize, Math.Max(set.minObjectSize, set.maxObjectSize));
        var h = set.maintainSquareAspect ? s : 0.75f * s;
        ObjectSize = new Vector2(s, h);
        var positions = count switch
        {
            1 => [set.singleObjectOffset],
            2 => PositionsForTwo(s, h, available),
            _ => PositionsForThree(s, h, available),
        };
        for (var i = 0; i < count; i++)
            Place(childTransforms[i], positions[i], ObjectSize);
    }

    private float FitTwo(float s, Vector2 available)
    {
        var set = layoutSettings;
        var axis = set.alignmentForTwo == LayoutSettings.Alignment.Horizontal ? 0 : 1;
        var gap = set.spacingMultiplierForTwo * set.baseSpacing[axis];
        var need = 2 * s + gap;
        // Comes to (available - gap) / 2, the same as the shrinking case below, so the pair fills
        // the axis exactly: 560 with a gap of 20 gives 270 each. With distributeExtraSpace off,
        // the size can only shrink.
        if (set.distributeExtraSpace && need < available[axis])
            return s + (available[axis] - need) / 2;
        return need > available[axis] ? (available[axis] - gap) / 2 : s;
    }

    private float FitThree(float s, Vector2 available)
    {
        var set = layoutSettings;
        var gaps = set.spacingMultiplierForThree * set.baseSpacing;
        switch (set.arrangementForThree)
        {
            case LayoutSettings.Arrangement.Triangle:
                // Two objects and one gap must fit on each axis: in 360 by 260 with gaps of 20,
                // the limits are 170 and 120, so 166.4 becomes 120.
                return MathF.Min(s, MathF.Min((available.X - gaps.X) / 2, (available.Y - gaps.Y) / 2));
            case LayoutSettings.Arrangement.Line:
            {
                var lineGaps = set.spacingMultiplierForThree * 2 * set.baseSpacing.X;
                var need = 3 * s + lineGaps;
                // As for two, this equals (available.X - lineGaps) / 3, so the line fills the
                // width.
                if (set.distributeExtraSpace && need < available.X)
                    return s + (available.X - need) / 3;
                return need > available.X ? (available.X - lineGaps) / 3 : s;
            }
            case LayoutSettings.Arrangement.Equilateral:
                return (2 * s + gaps.X) * HalfSqrt3 > available.Y ? 2 * available.Y / 1.7320508f * 0.5f : s;
            default:
                return s;
        }
    }

    private Vector2[] PositionsForTwo(float s, float h, Vector2 available)
    {
        var set = layoutSettings;
        var spacing = set.baseSpacing * set.spacingMultiplierForTwo;
        var horizontal = set.alignmentForTwo == LayoutSettings.Alignment.Horizontal;
        if (set.distributeExtraSpace && set.autoFitToArea)
        {
            // Measured with the clamped size: 1160 wide with objects held at 400 leaves 360, so
            // the centres sit at -380 and 380 and the outer edges touch the area's.
            var left = horizontal ? available.X - 2 * s : available.Y - 2 * h;
            if (left > 0)
                spacing = horizontal ? spacing with { X = left } : spacing with { Y = left };
        }
        Vector2[] positions = horizontal
            ? [new(-(s + spacing.X) / 2, 0), new((s + spacing.X) / 2, 0)]
            : [new(0, -(h + spacing.Y) / 2), new(0, (h + spacing.Y) / 2)];
        // Swaps which child gets which place; the order of the children themselves stays the same.
        return set.reverseOrderForTwo ? [positions[1], positions[0]] : positions;
    }

    private Vector2[] PositionsForThree(float s, float h, Vector2 available)
    {
        var set = layoutSettings;
        var sp = set.baseSpacing * set.spacingMultiplierForThree;
        if (set.distributeExtraSpace && set.autoFitToArea)
        {
            if (set.arrangementForThree == LayoutSettings.Arrangement.Triangle)
            {
                // For 360 by 260 and size 120, 120 by 20 is left and sp is 60 by 10. The centres
                // become (-90, 70), (90, 70) and (0, -70), so the rows reach the area's upper and
                // lower edges.
                var left = available - new Vector2(2 * s, 2 * h);
                if (left.X > 0 && left.Y > 0)
                    sp = left / 2;
            }
            else if (set.arrangementForThree == LayoutSettings.Arrangement.Line && available.X - 3 * s > 0)
                sp = sp with { X = (available.X - 3 * s) / 2 };
        }
        var d = s + sp.X;
        // Height of an equilateral triangle with side d, which puts all three centres d apart: a
        // side of 100 gives about 86.6.
        var a = d * HalfSqrt3;
        return set.arrangementForThree switch
        {
            LayoutSettings.Arrangement.Line => [new(-(s + sp.X), 0), new(0, 0), new(s + sp.X, 0)],
            LayoutSettings.Arrangement.LShape => [new(-s - sp.X, h + sp.Y), new(0, h + sp.Y), new(-s - sp.X, 0)],
            LayoutSettings.Arrangement.Equilateral => [new(-d / 2, a / 2), new(d / 2, a / 2), new(0, -a / 2)],
            _ => [new(-s / 2 - sp.X / 2, h / 2 + sp.Y), new(s / 2 + sp.X / 2, h / 2 + sp.Y), new(0, -h / 2 - sp.Y)],
        };
    }

    private static void Place(RectTransform child, Vector2 position, Vector2 size)
    {
        // Anchors and pivot at the middle make the position an offset between centres, which is
        // what the position methods compute.
        var centre = new Vector2(0.5f, 0.5f);
        child.SetAnchors(centre, centre);
        child.Pivot = centre;
        child.SizeDelta = size;
        child.AnchoredPosition = position;
    }
}
