using System.Collections;
using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Tooltips;

/// <summary>The bubble of a named-template tooltip: it loads the content by name, then sits beside the anchor inside the screen.</summary>
/// <remarks><c>LEFT</c> and <c>RIGHT</c> name the arrow's side here: a <c>LEFT</c> bubble opens to the anchor's right.</remarks>
public sealed class TooltipContainer : Component
{
    public const float BORDER = 40;
    public const string OPEN = "Open";

    /// <summary>What a view hands its bubble.</summary>
    public readonly record struct TooltipContainerData(
        string ContentPath,
        ITooltipContent? Content,
        NewTooltipContainer.EnumLayout Layout,
        RectTransform? Parent,
        RectTransform? AutoLayoutLimitsByRect,
        Camera? UiCamera,
        IFactory? Factory
    );

    [NotCopied]
    private readonly MergeTaggedLogger _logger = new("TooltipContainer", true);

    [NotCopied]
    private NewTooltipContainer.EnumLayout _layout;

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
    private RectTransform? _autoLayoutLimitsByRect;

    [NotCopied]
    private Camera? _uiCamera;

    [NotCopied]
    private readonly Vector3[] _corners = new Vector3[4];

    public bool IsPlaced { get; private set; }

    public async Task ShowContent(TooltipContainerData data, CancellationTokenSource? cancellation)
    {
        (_layout, _containerParent, _autoLayoutLimitsByRect) = (data.Layout, data.Parent, data.AutoLayoutLimitsByRect);
        _uiCamera = data.UiCamera ?? World?.Camera;
        var content = await Assets.RequestAsync(
            data.ContentPath,
            new Assets.Params(true, _parent ?? Node, false),
            cancellation
        );
        if (cancellation?.IsCancellationRequested == true || content is null)
            return;
        content.SetActive(true);
        data.Factory?.InjectRecursive(content);
        if (content.GetComponent<ITooltipBehaviour>() is not { } behaviour)
        {
            Log.Error("TooltipContainer: try set content but ITooltipBehaviour is null");
            return;
        }
        _logger.Debug("ShowContent");
        behaviour.SetData(data.Content);
        _rt = Node.GetOrAddComponent<RectTransform>();
        StartRoutine(UpdatePosition());
    }

    public void Close()
    {
        _logger.Debug(Node.ActiveInHierarchy ? "CloseImmediately" : "Destroy");
        Node.Destroy();
    }

    private IEnumerator UpdatePosition()
    {
        yield return null;
        if (_rt is not { } rt || _uiCamera is not { } camera)
            yield break;
        rt.GetComponent<ContentSizeFitter>()?.LayoutIfNeeded();
        rt.Node.LocalScale = Vector3.One;
        rt.GetWorldCorners(_corners);
        var point = ScreenPoint(camera, rt.Node.Position);
        var centre = _autoLayoutLimitsByRect is { } limits
            ? ScreenPoint(camera, limits.Node.TransformPoint(new Vector3(limits.Rect.Center, 0)))
            : camera.ScreenSize / 2;
        if (((int)_layout & 3) != 0)
            ChooseTopBotPosition(rt, point, centre, camera);
        else
            ChooseLeftRightPosition(rt, point, centre, camera);
        if (_containerParent is { IsDestroyed: false } parent)
            rt.Node.SetParent(parent.Node, keepWorldPosition: true);
        IsPlaced = true;
        _tweenPlayer?.PlayScenarioByName(OPEN);
    }

    /// <summary>Above the anchor when asked, or when the anchor stands in the lower half; else below.</summary>
    private void ChooseTopBotPosition(RectTransform rt, Vector2 point, Vector2 centre, Camera camera)
    {
        var above =
            _layout == NewTooltipContainer.EnumLayout.TOP
            || _layout == NewTooltipContainer.EnumLayout.AUTO_TOP_BOT && point.Y <= centre.Y;
        if (above)
            Place(_bottom, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 20));
        else
            Place(_top, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, -30));
        CorrectPosition(rt, _bottom, _top, 0, camera);
    }

    /// <summary>Right of the anchor for a left arrow, or when the anchor stands in the left half; else left of it.</summary>
    private void ChooseLeftRightPosition(RectTransform rt, Vector2 point, Vector2 centre, Camera camera)
    {
        var right =
            _layout == NewTooltipContainer.EnumLayout.LEFT
            || _layout == NewTooltipContainer.EnumLayout.AUTO_LEFT_RIGHT && point.X <= centre.X;
        if (right)
            Place(_left, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(20, 0));
        else
            Place(_right, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-20, 0));
        CorrectPosition(rt, _left, _right, 1, camera);
    }

    private void Place(RectTransform? arrow, Vector2 pivot, Vector2 anchor, Vector2 position)
    {
        foreach (var each in new[] { _top, _bottom, _left, _right })
            each?.Node.SetActive(each == arrow);
        var rt = _rt!;
        rt.Pivot = pivot;
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = position;
    }

    /// <summary>Pulls the bubble inside the screen on one axis and keeps the measured arrow off the screen's edges.</summary>
    private void CorrectPosition(RectTransform rt, RectTransform? min, RectTransform? max, int a, Camera camera)
    {
        var p0 = ScreenPoint(camera, _corners[0]);
        var p2 = ScreenPoint(camera, _corners[2]);
        var (start, end, screen) = (p0[a], p2[a], camera.ScreenSize[a]);
        var rectSize = rt.Rect.Size[a];
        var scale = camera.ScaleFactor > 0 ? camera.ScaleFactor : 1;
        var c =
            end > screen ? Math.Clamp(end - screen, 0, screen) / scale
            : start < 0 ? start / scale
            : 0;
        if (MathF.Abs(c) >= MathF.Max(0.000001f * MathF.Abs(c), float.Epsilon * 8) && rectSize != 0)
            ApplyCorrection(rt, min, max, a, c, rectSize);
        if (min is not null)
            CorrectArrow(min, max, a, screen, scale, camera);
    }

    /// <summary>Moves the bubble back by the overflow, pivoting it, while both arrows of the pair stay over the anchor.</summary>
    private static void ApplyCorrection(
        RectTransform rt,
        RectTransform? min,
        RectTransform? max,
        int a,
        float c,
        float rectSize
    )
    {
        Nudge(min, a, c);
        Nudge(max, a, c);
        rt.Pivot = a == 0 ? rt.Pivot with { X = 0.5f + c / rectSize } : rt.Pivot with { Y = 0.5f + c / rectSize };
    }

    /// <summary>Keeps the measured arrow off the screen's edges; the pair moves together.</summary>
    private static void CorrectArrow(
        RectTransform min,
        RectTransform? max,
        int a,
        float screen,
        float scale,
        Camera camera
    )
    {
        var v = ScreenPoint(camera, min.Node.Position)[a];
        var pixels = Math.Max(BORDER, Math.Min(v, screen - BORDER)) - v;
        // The clamp is in screen pixels; the arrows move in canvas units.
        Nudge(min, a, pixels / scale);
        Nudge(max, a, pixels / scale);
    }

    private static void Nudge(RectTransform? arrow, int a, float by)
    {
        if (arrow is not null)
            arrow.AnchoredPosition =
                a == 0
                    ? arrow.AnchoredPosition with
                    {
                        X = arrow.AnchoredPosition.X + by,
                    }
                    : arrow.AnchoredPosition with
                    {
                        Y = arrow.AnchoredPosition.Y + by,
                    };
    }

    private static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreen(world);
        return new Vector2(screen.X, camera.ScreenSize.Y - screen.Y);
    }
}
