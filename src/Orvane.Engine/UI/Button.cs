namespace Orvane.Engine;

/// <summary>A clickable control: tints its graphic when pressed or disabled and raises click, down and up.</summary>
[Requires(typeof(RectTransform))]
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>The graphic tinted by state; the node's own graphic when not set.</summary>
    public Graphic? TargetGraphic;

    /// <summary>Template event steps run on each click.</summary>
    public ActionList OnClick = new();

    public Color PressedTint = new(0.85f, 0.85f, 0.85f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>
    /// Seconds a press must be held to count as a long press (0: never); a long press is not also a click, and a press
    /// that slid past the drag threshold is none.
    /// </summary>
    public float LongPressSeconds;

    [NotCopied]
    private double _pressedAt;

    [NotCopied]
    private PointerEvent? _press;

    [NotCopied]
    private bool _longPressed;

    public event Action? Clicked;

    public event Action? LongPressed;

    public event Action? Pressed;

    public event Action? Released;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>True when a click reaches anything: a listener, a template step or a long-press handler.</summary>
    public bool IsWired => Clicked is not null || LongPressed is not null || OnClick.Count > 0;

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable)
            return;
        _pressed = true;
        _longPressed = false;
        _pressedAt = World?.Time.UnscaledTime ?? 0;
        _press = e;
        ApplyTint();
        Pressed?.Invoke();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_pressed)
            return;
        _pressed = false;
        _press = null;
        ApplyTint();
        Released?.Invoke();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable && !_longPressed)
            Click();
    }

    /// <summary>Runs the click as if the player had tapped the button.</summary>
    public void Click()
    {
        Clicked?.Invoke();
        OnClick.Invoke();
    }

    protected internal override void OnCreated() => TargetGraphic ??= Node.GetComponent<Graphic>();

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnUpdate()
    {
        if (!_pressed || _longPressed || LongPressSeconds <= 0 || World is not { } world)
            return;
        if (_press is { MovedPastDragThreshold: true })
            return;
        if (world.Time.UnscaledTime - _pressedAt < LongPressSeconds)
            return;
        _longPressed = true;
        LongPressed?.Invoke();
    }

    protected internal override void OnDisabled()
    {
        _pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic is null)
            return;
        TargetGraphic.StateTint =
            !_interactable ? DisabledTint
            : _pressed ? PressedTint
            : Color.White;
    }
}
