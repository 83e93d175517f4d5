using Orvane.Engine;

namespace Orvane.UIKit.Callbacks;

/// <summary>
/// A two-sided switch: a tap, or a drag over the knob across the control's centre toward the knob's other side,
/// calls a view-model method; each crossing fires once and reverses the expected direction.
/// </summary>
/// <remarks>Positions are compared in world units on both sides: the control's centre, the knob and the pointer.</remarks>
[Requires(typeof(Button))]
public sealed class ButtonOnSlideCallback
    : CommandCallback,
        IPointerDownHandler,
        IBeginDragHandler,
        IDragHandler,
        IPointerUpHandler
{
    private const float Margin = 0.0001f;

    public RectTransform? _sliderRect;

    [NotCopied]
    private RectTransform? _rect;

    [NotCopied]
    private bool _active = true;

    [NotCopied]
    private bool _entered;

    [NotCopied]
    private bool _pressed;

    [NotCopied]
    private bool _changedState;

    [NotCopied]
    private bool _inSlider;

    [NotCopied]
    private bool _onRightSide;

    public bool IsActive => _active;

    public void SetActive(bool value) => _active = value;

    protected override void LookUp() => _rect = Node.GetComponent<RectTransform>();

    public void OnPointerDown(PointerEvent e)
    {
        _entered = true;
        _pressed = true;
        _onRightSide = _sliderRect is not null && Node.Position.X < _sliderRect.Node.Position.X;
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        TrackEntered(e);
        if (!_entered || !_pressed)
            return;
        if (_sliderRect?.ContainsWorldPoint(e.WorldPosition) == true)
            _inSlider = true;
        else if (!_inSlider)
            return;
        var centre = Node.Position.X;
        var x = e.WorldPosition.X;
        if (_onRightSide && x < centre - Margin)
            OnClick();
        else if (!_onRightSide && x > centre + Margin)
            OnClick();
    }

    public void OnPointerUp(PointerEvent e)
    {
        TrackEntered(e);
        _pressed = false;
        if (_entered && !_changedState)
            OnClick();
        _changedState = false;
        _inSlider = false;
    }

    private void TrackEntered(PointerEvent e)
    {
        _entered = _rect?.ContainsWorldPoint(e.WorldPosition) == true;
        if (!_entered)
            _inSlider = false;
    }

    private void OnClick()
    {
        if (!_active)
            return;
        Execute();
        _changedState = true;
        _onRightSide = !_onRightSide;
    }
}
