using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Lobby;

/// <summary>One click listener the resorter added to a button of its list.</summary>
public readonly record struct ButtonRegistration(Button Button, Action Callback);

/// <summary>
/// Sits on a vertical list of buttons: a pressed button, after a short delay, flies to the end of the list while
/// the gap it leaves closes and a gap at the end opens, with a small bump in scale on the way. Two invisible
/// placeholders keep the list's layout consistent during the flight. Each button does this once.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class VerticalButtonListResorter : Component
{
    public const string VirtualFromSuffix = "_virtual_from";
    public const string VirtualToSuffix = "_virtual_to";

    public float _sortDelay = 0.3f;
    public float _flightDuration = 0.45f;
    public float _moveToTopProgress = 0.5f;
    public Curve _scaleCurve = new(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));
    public float _scaleAmplitude = 0.08f;
    public Curve _movementCurve = Curve.SmoothStep();
    public Curve _virtualHeightCurve = Curve.SmoothStep();

    /// <summary>
    /// Whether a press sends its button on its way; a list whose rows stay put while it stands, to be resorted when it
    /// is next shown, turns this off and asks for each button through <see cref="Resort"/>.
    /// </summary>
    public bool _resortOnClick = true;

    [NotCopied]
    private readonly List<ButtonRegistration> _registrations = [];

    [NotCopied]
    private readonly HashSet<Button> _doneButtons = [];

    [NotCopied]
    private RectTransform? _rectTransform;

    public IReadOnlyCollection<Button> DoneButtons => _doneButtons;

    protected override void OnCreated() => _rectTransform = GetComponent<RectTransform>();

    protected override void OnEnabled() => RegisterButtons();

    protected override void OnDisabled() => UnregisterButtons();

    protected override void OnChildrenChanged()
    {
        if (IsActiveAndEnabled)
            RegisterButtons();
    }

    public void RegisterButtons()
    {
        UnregisterButtons();
        foreach (var child in Node.Children)
        {
            if (child.GetComponent<Button>() is not { } button)
                continue;
            void Callback() => HandleButtonClicked(button);
            button.Clicked += Callback;
            _registrations.Add(new ButtonRegistration(button, Callback));
        }
    }

    public void UnregisterButtons()
    {
        foreach (var (button, callback) in _registrations)
            if (!button.IsDestroyed)
                button.Clicked -= callback;
        _registrations.Clear();
    }

    public void HandleButtonClicked(Button? button)
    {
        if (!_resortOnClick || button is null)
            return;
        Resort(button).Forget();
    }

    /// <summary>
    /// Sends a button to the end of the list as a press does, once in the life of the list, whether or not the list
    /// resorts on its presses; finished once it has landed, or at once when it has gone before. Given another of the
    /// list's rows, the button lands just before that row instead, the rows from there to the end keeping their places
    /// counted from the end.
    /// </summary>
    public Task Resort(Button button, Node? before = null) =>
        _doneButtons.Add(button) ? ResortAfterDelay(button, before) : Task.CompletedTask;

    private async Task ResortAfterDelay(Button button, Node? before)
    {
        if (_sortDelay > 0 && !await Wait(_sortDelay))
            return;
        if (button.IsDestroyed || button.Node.GetComponent<RectTransform>() is not { } rect)
            return;
        if (button.Node.Parent != Node)
            return;
        await AnimateCompletedButtonToEnd(button, rect, before);
    }

    private async Task AnimateCompletedButtonToEnd(Button button, RectTransform rect, Node? before)
    {
        var element = button.Node.GetOrAddComponent<LayoutElement>();
        var ignoreLayout = element.IgnoreLayout;
        var scale = button.Node.LocalScale;
        var width = GetLayoutWidth(rect);
        var goalHeight = GetLayoutHeight(rect);
        var index = button.Node.SiblingIndex;
        var from = CreateVirtualGoal(button.Node.Name + VirtualFromSuffix, index + 1, width, goalHeight);
        var landing =
            before is { IsDestroyed: false } && before.Parent == Node && before != button.Node
                ? before.SiblingIndex
                : Node.ChildCount;
        var to = CreateVirtualGoal(button.Node.Name + VirtualToSuffix, landing, width, 0);
        element.IgnoreLayout = true;
        ForceLayout();
        var start = from.Node.Position;
        button.Node.Position = start;
        var elapsed = 0f;
        var movedToTop = false;
        while (elapsed < _flightDuration)
        {
            var t = _flightDuration > 0 ? Math.Clamp(elapsed / _flightDuration, 0, 1) : 1;
            if (!movedToTop && t >= _moveToTopProgress)
            {
                button.Node.SetAsFirstSibling();
                movedToTop = true;
            }
            ApplyAnimationFrame(rect, from, to, start, scale, goalHeight, t);
            elapsed += World?.Time.DeltaTime ?? 0;
            if (!await NextFrame() || button.IsDestroyed)
                break;
        }
        if (IsDestroyed)
            return;
        // A button taken out of the list during its flight (the list filled again) leaves no gap behind it.
        if (button.IsDestroyed)
        {
            RemovePlaceholders(from, to);
            return;
        }
        if (!movedToTop)
            button.Node.SetAsFirstSibling();
        ApplyAnimationFrame(rect, from, to, start, scale, goalHeight, 1);
        MoveImmediatelyAfter(rect, to);
        element.IgnoreLayout = ignoreLayout;
        button.Node.LocalScale = scale;
        RemovePlaceholders(from, to);
    }

    private void RemovePlaceholders(RectTransform from, RectTransform to)
    {
        foreach (var placeholder in new[] { from, to })
        {
            if (placeholder.IsDestroyed)
                continue;
            placeholder.Node.SetActive(false);
            placeholder.Node.Destroy();
        }
        ForceLayout();
    }

    /// <summary>One step of the flight at normalised time <paramref name="t"/>.</summary>
    public void ApplyAnimationFrame(
        RectTransform button,
        RectTransform from,
        RectTransform to,
        Vector3 start,
        Vector3 scale,
        float goalHeight,
        float t
    )
    {
        var a = _virtualHeightCurve.Evaluate(t);
        SetVirtualHeight(from, Math.Max(0, goalHeight * (1 - a)));
        SetVirtualHeight(to, Math.Max(0, goalHeight * a));
        ForceLayout();
        var c = _movementCurve.Evaluate(t);
        button.Node.Position = start + c * (to.Node.Position - start);
        button.Node.LocalScale = scale * (1 + _scaleCurve.Evaluate(t) * _scaleAmplitude);
    }

    public static void SetVirtualHeight(RectTransform element, float height)
    {
        if (element.Node.GetComponent<LayoutElement>() is { } layout)
        {
            layout.MinHeight = height;
            layout.PreferredHeight = height;
        }
        element.SetSize(1, height);
    }

    public void ForceLayout()
    {
        if (GetComponent<LayoutGroup>() is { } group)
            group.LayoutNow();
    }

    public RectTransform CreateVirtualGoal(string objectName, int siblingIndex, float width, float height)
    {
        var node = new Node(objectName) { Layer = Node.Layer };
        var rect = new RectTransform
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = new Vector2(width, height),
        };
        node.AddComponent(rect);
        node.AddComponent(
            new LayoutElement
            {
                MinWidth = width,
                PreferredWidth = width,
                MinHeight = height,
                PreferredHeight = height,
                FlexibleWidth = -1,
                FlexibleHeight = -1,
            }
        );
        node.AddComponent(
            new CanvasGroup
            {
                Alpha = 0,
                Interactable = false,
                BlocksRaycasts = false,
            }
        );
        node.SetParent(Node, keepWorldPosition: false);
        node.SiblingIndex = siblingIndex;
        return rect;
    }

    public static void MoveImmediatelyAfter(RectTransform moving, RectTransform target)
    {
        var targetIndex = target.Node.SiblingIndex;
        moving.Node.SiblingIndex = moving.Node.SiblingIndex >= targetIndex ? targetIndex + 1 : targetIndex;
    }

    public static float GetLayoutWidth(RectTransform rect) => LayoutSize(rect, 0);

    public static float GetLayoutHeight(RectTransform rect) => LayoutSize(rect, 1);

    private static float LayoutSize(RectTransform rect, int axis)
    {
        var preferred =
            rect.Node.GetComponent<LayoutElement>() is { } e && e.Preferred(axis) > 0 ? e.Preferred(axis) : 0;
        return preferred > 0 ? preferred : rect.Size[axis];
    }

    private async Task<bool> Wait(float seconds) => !await Frames.Delay(seconds, DestroyToken).SuppressCancellation();

    private async Task<bool> NextFrame() => !await Frames.Next(DestroyToken).SuppressCancellation();
}

/// <summary>Tints an image in a fixed colour once its button is pressed, marking the button as done.</summary>
public sealed class ButtonColorOnClick : Component
{
    public Image? _targetImage;
    public Color _clickedColor = new(0.2f, 0.8f, 0.45f, 1f);

    [NotCopied]
    private Button? _button;

    protected override void OnCreated()
    {
        _targetImage ??= GetComponent<Image>();
        _button = GetComponent<Button>();
        if (_button is not null)
            _button.Clicked += ApplyClickedColor;
    }

    protected override void OnDestroyed()
    {
        if (_button is { IsDestroyed: false })
            _button.Clicked -= ApplyClickedColor;
    }

    public void ApplyClickedColor()
    {
        if (_targetImage is { IsDestroyed: false } image)
            image.Color = _clickedColor;
    }
}
