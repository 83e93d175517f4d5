using System.Collections;
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Tooltips;

/// <summary>
/// The speech bubble of a tooltip: it makes the content from the view's template, hands it the data, and a frame
/// later sits on one side of the anchor, inside the screen, its arrow pointing at the anchor, and plays "Open".
/// </summary>
/// <remarks>Every tooltip bubble is this one; <see cref="TooltipContainer"/> only loads its content by name and keeps
/// its arrow off the screen's edges rather than off its own ends.</remarks>
public class NewTooltipContainer : Component
{
    /// <summary>The side of the bubble; automatic values pick the side facing the middle of the screen.</summary>
    public enum EnumLayout
    {
        TOP = 1,
        BOTTOM = 2,
        AUTO_TOP_BOT = 3,
        LEFT = 4,
        RIGHT = 8,
        AUTO_LEFT_RIGHT = 12,
    }

    public const string OPEN = "Open";

    /// <summary>What a view hands its bubble.</summary>
    public readonly record struct TooltipContainerData(
        Node? ContentPrefab,
        INewTooltipContent? Content,
        EnumLayout Layout,
        RectTransform? Parent,
        RectTransform? AutoLayoutLimitsByRect,
        Camera? UiCamera,
        IFactory? Factory,
        ProtoTooltipSource? Proto,
        float ArrowNormalizedPosition
    );

    /// <summary>The bubble on the axis along which it is pulled back inside the screen.</summary>
    protected readonly record struct AxisData(float Start, float End, float ScreenSize, float RectSize, bool IsTopBot);

    [NotCopied]
    private readonly MergeTaggedLogger _logger;

    public NewTooltipContainer()
        : this("NewTooltipContainer") { }

    protected NewTooltipContainer(string logTag) => _logger = new MergeTaggedLogger(logTag, true);

    /// <summary>The arrow keeps at least this far from both ends of the bubble's edge.</summary>
    public float _border = 40;

    [NotCopied]
    private EnumLayout _layout = EnumLayout.AUTO_TOP_BOT;

    public Node? _parent;
    public RectTransform? _top;
    public RectTransform? _bottom;
    public RectTransform? _left;
    public RectTransform? _right;
    public TweenScenarioPlayer? _tweenPlayer;

    [NotCopied]
    private RectTransform? _rt;

    [NotCopied]
    private RectTransform? _containerParent;

    [NotCopied]
    private Node? _content;

    [NotCopied]
    private RectTransform? _autoLayoutLimitsByRect;

    [NotCopied]
    private Camera? _uiCamera;

    [NotCopied]
    private float _arrowNormalizedPosition = 0.5f;

    /// <summary>The side it was placed on, once placed.</summary>
    public EnumLayout Layout => _layout;

    public bool IsPlaced { get; private set; }

    /// <summary>Shows the content now and places the bubble on the next frame.</summary>
    public void ShowContent(TooltipContainerData data, ISoundProvider? sounds = null)
    {
        TakeSettings(
            data.Layout,
            data.Parent,
            data.AutoLayoutLimitsByRect,
            data.UiCamera,
            data.ArrowNormalizedPosition
        );
        if (data.ContentPrefab is not { } template)
            return;
        var content = _content = template.Clone(_parent ?? Node);
        if (!Present(content, data.Factory, c => Hand(c.GetComponent<INewTooltipBehaviour>(), data.Content)))
            return;
        if (data.Proto is { default_sound: not "" } proto && World?.Assets.Sound(proto.default_sound) is { } clip)
            sounds?.PlayOnceAt(clip, Vector3.Zero);
    }

    private static bool Hand(INewTooltipBehaviour? behaviour, INewTooltipContent? content)
    {
        behaviour?.SetData(content);
        return behaviour is not null;
    }

    /// <summary>Keeps what the view asks of the placement.</summary>
    protected void TakeSettings(
        EnumLayout layout,
        RectTransform? parent,
        RectTransform? limits,
        Camera? camera,
        float arrowNormalizedPosition
    )
    {
        (_layout, _containerParent, _autoLayoutLimitsByRect) = (layout, parent, limits);
        (_uiCamera, _arrowNormalizedPosition) = (camera ?? World?.Camera, arrowNormalizedPosition);
    }

    /// <summary>
    /// Activates a fresh content instance, injects it and lets <paramref name="hand"/> give its root the data; when
    /// the root takes it, placement follows a frame later. False when the root has no receiver.
    /// </summary>
    protected bool Present(Node content, IFactory? factory, Func<Node, bool> hand)
    {
        content.SetActive(true);
        factory?.InjectRecursive(content);
        _logger.Debug("ShowContent");
        if (!hand(content))
        {
            Log.Error("TooltipContainer: try set content but ITooltipBehaviour is null");
            return false;
        }
        _rt = Node.GetOrAddComponent<RectTransform>();
        StartRoutine(UpdatePosition());
        return true;
    }

    /// <summary>
    /// Lifts the bubble over what its anchor is drawn in. The bubble keeps its own layer and order, and a window high
    /// in a deep stack sorts above them: the bubble would open under it, dimmed by its shade and out of reach of taps.
    /// It then sorts half a window's step above its anchor, so that a window opened later still covers it.
    /// </summary>
    public void SortAbove(Node anchor)
    {
        if (
            Node.GetComponent<Canvas>() is not { OverrideSorting: true } own
            || SortingCanvasOf(anchor) is not { } under
            || own.SortingLayerIndex > under.SortingLayerIndex
            || own.SortingLayerIndex == under.SortingLayerIndex && own.SortingOrder > under.SortingOrder
        )
            return;
        own.SortingLayer = under.SortingLayer;
        own.SortingOrder = under.SortingOrder + Windows.UI.SORTING_ORDER_STEP / 2;
    }

    // The nearest canvas at or above the node that sorts on its own, as the renderer reads it.
    private static Canvas? SortingCanvasOf(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (
                n.GetComponent<Canvas>() is { IsActiveAndEnabled: true, IsHolder: false } canvas
                && (canvas.OverrideSorting || canvas.IsRoot)
            )
                return canvas;
        return null;
    }

    public void Close()
    {
        _logger.Debug(Node.ActiveInHierarchy ? "CloseImmediately" : "Destroy");
        Node.Destroy();
    }

    private IEnumerator UpdatePosition()
    {
        yield return null;
        // A content that sizes itself settles a frame later: a text held to a width then takes the width it wrapped to.
        if (SelfSizedContent() is not null)
            yield return null;
        if (_rt is not { } rt || _uiCamera is not { } camera)
            yield break;
        _logger.Debug("UpdatePosition");
        FitToContent(rt);
        rt.GetComponent<ContentSizeFitter>()?.LayoutIfNeeded();
        rt.Node.LocalScale = Vector3.One;
        var point = ScreenPoint(camera, rt.Node.Position);
        var centre = _autoLayoutLimitsByRect is { } limits
            ? ScreenPoint(camera, limits.Node.TransformPoint(new Vector3(limits.Rect.Center, 0)))
            : camera.ScreenSize / 2;
        AutoChooseLayout(point, centre);
        var isTopBot = ((int)_layout & 3) != 0;
        var arrow = isTopBot ? ChooseTopBottomArrow() : ChooseLeftRightArrow();
        // A bubble that leaves its anchor shows at its own size under its new parent, however small the anchor is
        // drawn (a mark on a card, say): it is kept on screen at that size, not at the anchor's.
        if (_containerParent is { IsDestroyed: false } parent)
        {
            rt.Node.SetParent(parent.Node, keepWorldPosition: true);
            rt.Node.LocalScale = Vector3.One;
        }
        CorrectPosition(rt, arrow, isTopBot, camera);
        IsPlaced = true;
        _tweenPlayer?.PlayScenarioByName(OPEN);
        _logger.Debug(string.Format("rt.position: {0}", rt.Node.Position));
        _logger.Debug(string.Format("rt:anchoredPosition {0}", rt.AnchoredPosition));
    }

    /// <summary>The content's layout group, when its root sizes itself to its children (a size fitter beside the group).</summary>
    private LayoutGroup? SelfSizedContent() =>
        _content is { IsDestroyed: false } content && content.GetComponent<ContentSizeFitter>() is not null
            ? content.GetComponent<LayoutGroup>()
            : null;

    /// <summary>
    /// A content that sizes itself takes the bubble with it: the bubble keeps the margins it has around its body, so a
    /// short line gets a small bubble and a long one a wide one, up to the width the content holds its text to.
    /// </summary>
    private void FitToContent(RectTransform bubble)
    {
        if (
            SelfSizedContent() is not { } group
            || group.Node.GetComponent<RectTransform>() is not { } content
            || _parent?.GetComponent<RectTransform>() is not { } body
        )
            return;
        // The second pass measures wrapped lines at the width the first one gave.
        for (var pass = 0; pass < 2; pass++)
        {
            content.SetSize(0, group.PreferredSize(0));
            group.LayoutNow();
            content.SetSize(1, group.PreferredSize(1));
            group.LayoutNow();
        }
        var margin = bubble.Rect.Size - body.Rect.Size;
        bubble.SetSize(0, content.Rect.Width + margin.X);
        bubble.SetSize(1, content.Rect.Height + margin.Y);
    }

    private void AutoChooseLayout(Vector2 point, Vector2 centre)
    {
        if (_layout == EnumLayout.AUTO_TOP_BOT)
            _layout = point.Y <= centre.Y ? EnumLayout.TOP : EnumLayout.BOTTOM;
        else if (_layout == EnumLayout.AUTO_LEFT_RIGHT)
            _layout = point.X <= centre.X ? EnumLayout.RIGHT : EnumLayout.LEFT;
    }

    private RectTransform? ChooseTopBottomArrow() =>
        _layout == EnumLayout.TOP
            ? Place(_bottom, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 20))
            : Place(_top, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, -30));

    private RectTransform? ChooseLeftRightArrow() =>
        _layout == EnumLayout.RIGHT
            ? Place(_left, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(20, 0))
            : Place(_right, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-20, 0));

    /// <summary>Shows one arrow, hides the others, and sets the bubble's pivot, anchors and gap for its side.</summary>
    private RectTransform? Place(RectTransform? arrow, Vector2 pivot, Vector2 anchor, Vector2 position)
    {
        foreach (var each in new[] { _top, _bottom, _left, _right })
            each?.Node.SetActive(each == arrow);
        var rt = _rt!;
        rt.Pivot = pivot;
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = position;
        return arrow;
    }

    private void CorrectPosition(RectTransform rt, RectTransform? arrow, bool isTopBot, Camera camera)
    {
        var a = isTopBot ? 0 : 1;
        ApplyArrowNormalizedPosition(rt, arrow, a, GetAxisData(rt, isTopBot, camera));
        var axis = GetAxisData(rt, isTopBot, camera);
        var c = CalculateOverflowCorrection(axis, camera.ScaleFactor);
        if (MathF.Abs(c) >= MathF.Max(0.000001f * MathF.Abs(c), float.Epsilon * 8) && axis.RectSize != 0)
            ApplyCorrection(rt, arrow, a, c, axis);
        if (arrow is not null)
            CorrectArrow(arrow, a, axis, camera);
    }

    /// <summary>Puts the arrow at its fraction of the edge and pivots the bubble there, so the arrow still meets the anchor.</summary>
    private void ApplyArrowNormalizedPosition(RectTransform rt, RectTransform? arrow, int a, AxisData axis)
    {
        var shift = (_arrowNormalizedPosition - 0.5f) * axis.RectSize;
        if (arrow is not null)
            arrow.AnchoredPosition = WithAxis(arrow.AnchoredPosition, a, arrow.AnchoredPosition[a] + shift);
        rt.Pivot = WithAxis(rt.Pivot, a, _arrowNormalizedPosition);
    }

    /// <summary>Moves the bubble back by the overflow while the arrow stays over the anchor.</summary>
    private static void ApplyCorrection(RectTransform rt, RectTransform? arrow, int a, float c, AxisData axis)
    {
        if (arrow is not null)
            arrow.AnchoredPosition = WithAxis(arrow.AnchoredPosition, a, arrow.AnchoredPosition[a] + c);
        rt.Pivot = WithAxis(rt.Pivot, a, rt.Pivot[a] + c / axis.RectSize);
    }

    /// <summary>Keeps the arrow at least the border away from both ends of the bubble's edge.</summary>
    protected virtual void CorrectArrow(RectTransform arrow, int a, AxisData axis, Camera camera)
    {
        var p = arrow.Node.LocalPosition;
        var h = axis.RectSize * 0.5f;
        var along = a == 0 ? p.X : p.Y;
        var d = Math.Max(_border - h, Math.Min(along, h - _border)) - along;
        arrow.Node.LocalPosition = a == 0 ? p with { X = p.X + d } : p with { Y = p.Y + d };
    }

    private AxisData GetAxisData(RectTransform rt, bool isTopBot, Camera camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var p0 = ScreenPoint(camera, corners[0]);
        var p2 = ScreenPoint(camera, corners[2]);
        return isTopBot
            ? new AxisData(p0.X, p2.X, camera.ScreenSize.X, rt.Rect.Width, true)
            : new AxisData(p0.Y, p2.Y, camera.ScreenSize.Y, rt.Rect.Height, false);
    }

    /// <summary>How far the bubble sticks out past the far edge (positive) or the near one (negative), in canvas units.</summary>
    private static float CalculateOverflowCorrection(AxisData axis, float scale)
    {
        var s = scale > 0 ? scale : 1;
        if (axis.End > axis.ScreenSize)
            return Math.Clamp(axis.End - axis.ScreenSize, 0, axis.ScreenSize) / s;
        if (axis.Start < 0)
            return axis.Start / s;
        return 0;
    }

    /// <summary>A screen point with y growing upward, as the side choice and the overflow test read it.</summary>
    protected static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreen(world);
        return new Vector2(screen.X, camera.ScreenSize.Y - screen.Y);
    }

    protected static Vector2 WithAxis(Vector2 v, int axis, float value) =>
        axis == 0 ? v with { X = value } : v with { Y = value };
}
