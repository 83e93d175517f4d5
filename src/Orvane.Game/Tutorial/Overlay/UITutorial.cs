using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tutorial.Overlay;

/// <summary>
/// The overlay a tutorial script shows the player what to do with: dims the screen, cuts a hole where to press,
/// blocks presses elsewhere, shows a text bubble, points with an arrow or a hand, and lifts chosen objects above the
/// dimming.
/// </summary>
public sealed class UITutorial : ModelHolder<UITutorial>, IViewModel, IUISelf, IInjectionTarget, IPassesBackKey
{
    public const string Layer = "UI Tutorial";

    [Inject]
    private ConfUITutorialWindow _conf = null!;

    public Canvas? ScreenCanvas;
    public Image? MaskObject;
    public UITutorialHole? MaskHole;
    public Node? InputLockField;
    public Node? InputLock;
    public Node? TextBubble;
    public Node? TextPivotTop;
    public Node? TextPivotCenter;
    public Node? TextPivotBottom;
    public Node? TextPivotInfo;
    public UITutorialBackground? Background;

    private readonly List<Node> _maskTargets = [];
    private readonly List<RenderersData> _renderers = [];
    private UIWindowBase? _self;
    private Node? _arrow;
    private Node? _hand;

    // The interface object the hole is cut around, and the box it was last cut to: the hole follows it, as an order
    // card slides to its new place after the hole was opened on it.
    private TutorialFocusTarget? _holeFocus;
    private Rect _holeBounds;

    // The window the overlay was lifted over, and where the words were put: the words keep clear of that window's
    // title and close button, from wherever the lesson put them.
    private Node? _overWindow;
    private Vector3 _textAt;

    /// <summary>Room left between the words and the window's title or close button, in canvas units.</summary>
    private const float ChromeMargin = 24f;

    public Property<string> Text { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        self.DelegateOnClose += OnClose;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ScreenCanvas ??= Node.GetComponent<Canvas>();
    }

    protected override void OnStarted()
    {
        SetViewModel(this, false);
        // The short messages of the screens (a notice, a result) stand clear of the lesson's words.
        if (TextBubble is not null)
            Orvane.UIKit.Animators.UIStandaloneFText.KeepClearOf(TextBubble);
        if (World?.Assets.Template(_conf.hand) is not null)
            MakeHand();
    }

    protected override void OnEnabled() => EventBus.Fire(new TutorialScreenEnableStateEvent(true));

    protected override void OnDisabled() => EventBus.Fire(new TutorialScreenEnableStateEvent(false));

    public void Close() => _self?.Close();

    public void SetupText(string text, EnumTutorialPosition position, float offset)
    {
        Text.Value = text;
        if (TextBubble is null)
            return;
        TextBubble.SetActive(!string.IsNullOrEmpty(text));
        // Words made smaller to fit beside a wide board take their own size again wherever they are said next.
        TextBubble.LocalScale = Vector3.One;
        var pivot = position switch
        {
            EnumTutorialPosition.Top => TextPivotTop,
            EnumTutorialPosition.Center => TextPivotCenter,
            EnumTutorialPosition.Bottom => TextPivotBottom,
            EnumTutorialPosition.Info => TextPivotInfo,
            _ => null,
        };
        // A pivot that stands elsewhere in a landscape window takes its place before the bubble is put there.
        pivot?.GetComponent<Orvane.UIKit.Layout.WideRect>()?.Apply();
        var at = pivot?.Position ?? TextBubble.Position;
        _textAt = at + new Vector3(0, offset, 0);
        TextBubble.Position = _textAt;
        KeepTextClearOfWindow();
    }

    public void ResetText() => TextBubble?.SetActive(false);

    public void SetupMask(bool state)
    {
        if (Background is null || MaskObject is null)
            return;
        if (state)
            MaskHole?.Node.SetActive(false);
        Background.SetState(state);
        if (state)
            MaskObject.Node.SetActive(true);
        MaskObject.RaycastTarget = state;
    }

    public void SetupHole(Vector3 min, Vector3 max)
    {
        _holeFocus = null;
        MaskObject?.Node.SetActive(false);
        Background?.SetState(true);
        if (MaskHole is null)
            return;
        StretchRectTransformToBounds(MaskHole.Node, min, max);
        MaskHole.SetActive(true);
        MaskHole.Node.SetActive(true);
    }

    public void SetupUIHole(TutorialFocusTarget focus)
    {
        _holeFocus = null;
        MaskObject?.Node.SetActive(false);
        Background?.SetState(true);
        if (MaskHole is null || ScreenCanvas is null || focus.RectTransform is not { } rect)
            return;
        StandOver(focus.Node);
        CutHoleTo(rect.WorldRect);
        _holeFocus = focus;
        MaskHole.SetActive(true);
        MaskHole.Node.SetActive(true);
    }

    protected override void OnLateUpdate()
    {
        KeepTextClearOfWindow();
        if (_holeFocus is not { IsDestroyed: false } focus || focus.RectTransform is not { } rect)
            return;
        var bounds = rect.WorldRect;
        if (bounds != _holeBounds)
            CutHoleTo(bounds);
    }

    private void CutHoleTo(Rect bounds)
    {
        _holeBounds = bounds;
        if (MaskHole is null)
            return;
        StretchRectTransformToBounds(
            MaskHole.Node,
            new Vector3(bounds.X, bounds.Y, 0),
            new Vector3(bounds.XMax, bounds.YMax, 0)
        );
    }

    /// <summary>
    /// Over a window, the words stand where the lesson put them unless they would lie over the window's title or
    /// close button: then above those, or below them where the screen has no room above. Asked every frame, since
    /// the window pops open after the words are placed.
    /// </summary>
    private void KeepTextClearOfWindow()
    {
        if (
            _overWindow is not { IsDestroyed: false, ActiveInHierarchy: true } window
            || TextBubble is not { ActiveSelf: true } bubble
            || bubble.GetComponent<RectTransform>() is not { } rect
        )
            return;
        bubble.Position = _textAt;
        var words = rect.WorldRect;
        float? top = null,
            bottom = null;
        foreach (var part in WindowChrome(window))
        {
            if (part.GetComponent<RectTransform>() is not { } chrome || !part.ActiveInHierarchy)
                continue;
            var box = chrome.WorldRect;
            if (box.Intersect(words) is not { Width: > 0, Height: > 0 })
                continue;
            top = Math.Max(top ?? box.YMax, box.YMax);
            bottom = Math.Min(bottom ?? box.Y, box.Y);
        }
        if (top is not { } above || bottom is not { } below)
            return;
        var margin = ChromeMargin * (rect.Rect.Height > 0 ? words.Height / rect.Rect.Height : 1);
        var screen = Node.GetComponent<RectTransform>()?.WorldRect;
        var up = above + margin - words.Y;
        if (screen is not { } area || words.YMax + up <= area.YMax)
            bubble.Position = _textAt + new Vector3(0, up, 0);
        else
            bubble.Position = _textAt + new Vector3(0, below - margin - words.YMax, 0);
    }

    // What a window shows at its top edge: its title ribbon and its close buttons.
    private static IEnumerable<Node> WindowChrome(Node window)
    {
        if (window.FindDeep("Title") is { } title)
            yield return title;
        foreach (var close in window.GetComponentsInChildren<Orvane.Game.Windows.ButtonCloseHandler>())
            yield return close.Node;
    }

    public void ResetHole()
    {
        _holeFocus = null;
        if (Background is null || MaskHole is null)
            return;
        MaskHole.SetActive(false);
        Background.SetState(false);
    }

    public void SetupLockHole(Vector3 min, Vector3 max)
    {
        MaskObject?.Node.SetActive(false);
        ResetHole();
        Background?.SetState(false);
        if (InputLockField is null)
            return;
        StretchRectTransformToBounds(InputLockField, min, max);
        InputLockField.SetActive(true);
    }

    public void ResetLockHole() => InputLockField?.SetActive(false);

    public void SetInputLock(bool state) => InputLock?.SetActive(state);

    /// <summary>
    /// Whether the overlay holds presses off anywhere: a dimming, a hole, a lock or a locked field. While it holds
    /// none it only points, and the back key goes past it to the window under it as a tap does.
    /// </summary>
    public bool HoldsPresses =>
        MaskObject?.Node.ActiveSelf == true
        || MaskHole?.Node.ActiveSelf == true
        || InputLock?.ActiveSelf == true
        || InputLockField?.ActiveSelf == true;

    public bool PassesBackKey => !HoldsPresses;

    public void SetupFocus(TutorialFocusTarget focusTarget)
    {
        StandOver(focusTarget.Node);
        if (focusTarget.ArrowTarget is not null)
        {
            if (focusTarget.UseHand)
                ShowTapHand(focusTarget, true);
            else
                ShowArrow(focusTarget);
        }
        foreach (var target in focusTarget.Objects)
            if (target.ActiveSelf)
                ShowObjectFocus(target);
        foreach (var target in focusTarget.Renderers)
            ShowRendererFocus(target);
    }

    public void ResetFocus()
    {
        PointsAt = null;
        _arrow?.SetActive(false);
        _hand?.SetActive(false);
        foreach (var target in _maskTargets)
            HideObjectFocus(target);
        _maskTargets.Clear();
        HideRenderersFocus();
    }

    // Lifted sprites go back to the layer and order they had.
    private void HideRenderersFocus()
    {
        foreach (var data in _renderers)
            data.Reset();
        _renderers.Clear();
    }

    /// <summary>What the hand or the arrow points at; none while neither shows, or while the hand taps a bare point.</summary>
    public TutorialFocusTarget? PointsAt { get; private set; }

    /// <summary>Whether the hand or the arrow shows.</summary>
    public bool Points => _hand?.ActiveSelf == true || _arrow?.ActiveSelf == true;

    public void ShowTapHand(Vector3 point, bool loop)
    {
        PointsAt = null;
        PrepareSetupHand()?.Setup(new Vector2(point.X, point.Y), loop);
    }

    public void ShowTapHand(TutorialFocusTarget focus, bool loop)
    {
        StandOver(focus.Node);
        PointsAt = focus;
        PrepareSetupHand()?.Setup(focus, loop);
    }

    /// <summary>
    /// Lifts the overlay over the window that holds what it points at, when that window is drawn above it: the
    /// overlay stands on the windows' own layer, and a lesson that points into a window on a higher one, such as the
    /// mission's window, would otherwise lie under it with its words and its hand.
    /// </summary>
    private void StandOver(Node target)
    {
        if (ScreenCanvas is null || target.IsDestroyed || SortingCanvasOf(target) is not { } canvas)
            return;
        if (canvas == ScreenCanvas || canvas.Node.IsChildOf(Node))
            return;
        var (layer, order) = (canvas.SortingLayerIndex, canvas.SortingOrder);
        if ((layer, order).CompareTo((ScreenCanvas.SortingLayerIndex, ScreenCanvas.SortingOrder)) < 0)
            return;
        ScreenCanvas.SortingLayer = canvas.SortingLayer;
        ScreenCanvas.SortingOrder = order + 1;
        _overWindow = canvas.Node;
    }

    // The canvas a node is drawn by: the nearest above it that sorts on its own.
    private static Canvas? SortingCanvasOf(Node node)
    {
        for (var at = node; at is not null; at = at.Parent)
            if (at.GetComponent<Canvas>() is { } canvas && (canvas.OverrideSorting || canvas.IsRoot))
                return canvas;
        return null;
    }

    // A drag across the board stands on no target, whatever the hand stood on before.
    public void ShowMoveHand(Vector3 src, Vector3 dst, float moveTime, bool loop)
    {
        PointsAt = null;
        PrepareSetupHand()?.Setup(new Vector2(src.X, src.Y), new Vector2(dst.X, dst.Y), moveTime, loop);
    }

    public void HideHand()
    {
        _hand?.SetActive(false);
        if (_arrow?.ActiveSelf != true)
            PointsAt = null;
    }

    private void OnClose()
    {
        _holeFocus = null;
        _overWindow = null;
        _arrow?.Destroy();
        _hand?.Destroy();
        _arrow = _hand = null;
        ResetFocus();
        OffHole();
        OffMask();
    }

    // A closed overlay leaves nothing that catches input behind it.
    private void OffHole() => MaskHole?.SetActive(false);

    private void OffMask()
    {
        if (MaskObject is not null)
            MaskObject.RaycastTarget = false;
        Background?.SetState(false);
    }

    private void ShowArrow(TutorialFocusTarget focusTarget)
    {
        _arrow ??= MakeEffect(_conf.arrow, keepWorldPosition: true);
        if (_arrow is null)
            return;
        _arrow.SetActive(true);
        PointsAt = focusTarget;
        _arrow.Position = focusTarget.GetArrowPosition();
        _arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, focusTarget.ArrowAngle * MathF.PI / 180);
        _arrow.LocalScale = new Vector3(_conf.arrow_scale);
    }

    // The pages the hidden hand holds resident, let go with the overlay.
    private readonly List<int> _handPages = [];

    protected override void OnDestroyed()
    {
        if (TextBubble is not null)
            Orvane.UIKit.Animators.UIStandaloneFText.StopKeepingClearOf(TextBubble);
        Orvane.Content.Assets.ReleaseTextures(_handPages);
        base.OnDestroyed();
    }

    private TutorialHand? PrepareSetupHand()
    {
        if (MakeHand() is not { } hand)
            return null;
        _hand!.SetActive(true);
        // The hand stays last, so it points over the bubble too.
        _hand.SetAsLastSibling();
        return hand;
    }

    // The hand is made hidden when the overlay opens: a lesson often shows it only after the player has waited a
    // while, and making it then would cost that idle frame the template's whole tree.
    private TutorialHand? MakeHand()
    {
        if (_hand is not null)
            return _hand.GetComponent<TutorialHand>();
        _hand = MakeEffect(_conf.hand, keepWorldPosition: false);
        if (_hand is null)
            return null;
        _hand.SetActive(false);
        // Its art is loaded with it and kept while the hand waits hidden, so that a lesson that points after a wait
        // loads no page in an idle frame.
        Orvane.Content.Assets.HoldTextures(_hand, _handPages);
        _hand.LocalScale = new Vector3(_conf.hand_scale);
        var hand = _hand.GetComponent<TutorialHand>() ?? _hand.AddComponent<TutorialHand>();
        hand.Prepare();
        return hand;
    }

    private Node? MakeEffect(string template, bool keepWorldPosition)
    {
        if (World?.Assets.Template(template) is not { } found)
        {
            Log.Error("[UITutorial] no effect template '" + template + "'");
            return null;
        }
        var node = found.Instantiate(null);
        node.SetParent(Node, keepWorldPosition);
        return node;
    }

    private void ShowObjectFocus(Node maskTarget)
    {
        ShowObjectFocus(maskTarget, ScreenCanvas?.SortingOrder ?? 0);
        _maskTargets.Add(maskTarget);
    }

    private static void ShowObjectFocus(Node maskTarget, int screenCanvasSortingOrder)
    {
        if (maskTarget.IsDestroyed)
            return;
        var canvas = maskTarget.GetComponent<Canvas>() ?? maskTarget.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        var saved = maskTarget.GetComponent<SaveUISortingLayer>() ?? maskTarget.AddComponent<SaveUISortingLayer>();
        saved.SortingLayer = canvas.SortingLayer;
        canvas.SortingLayer = Layer;
        canvas.SortingOrder = screenCanvasSortingOrder + 1;
    }

    private static void HideObjectFocus(Node maskTarget)
    {
        if (maskTarget.IsDestroyed || maskTarget.GetComponent<Canvas>() is not { } canvas)
            return;
        var saved = maskTarget.GetComponent<SaveUISortingLayer>() ?? maskTarget.AddComponent<SaveUISortingLayer>();
        canvas.SortingLayer = saved.SortingLayer;
        canvas.OverrideSorting = false;
    }

    private void ShowRendererFocus(Node target)
    {
        if (target.IsDestroyed)
            return;
        foreach (var renderer in target.GetComponentsInChildren<SpriteRenderer>())
        {
            var data = new RenderersData(renderer);
            data.SetLayer(Layer);
            _renderers.Add(data);
        }
    }

    /// <summary>Sets the node's rectangle to the world box, as offsets from its anchors in its parent.</summary>
    private void StretchRectTransformToBounds(Node node, Vector3 min, Vector3 max)
    {
        if (node.GetComponent<RectTransform>() is not { } rect || ScreenCanvas is null)
            return;
        var parent = node.Parent?.GetComponent<RectTransform>();
        var area = parent?.Rect ?? default;
        var anchorMin = new Vector2(area.X + rect.AnchorMin.X * area.Width, area.Y + rect.AnchorMin.Y * area.Height);
        var anchorMax = new Vector2(area.X + rect.AnchorMax.X * area.Width, area.Y + rect.AnchorMax.Y * area.Height);
        rect.OffsetMin = WorldToCanvasLocal(node, min) - anchorMin;
        rect.OffsetMax = WorldToCanvasLocal(node, max) - anchorMax;
    }

    private static Vector2 WorldToCanvasLocal(Node node, Vector3 world)
    {
        var local = node.Parent?.InverseTransformPoint(world) ?? world;
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The sorting layer a lifted canvas had before.</summary>
    public sealed class SaveUISortingLayer : Component
    {
        public string SortingLayer = "UI Default";
    }
}
