using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Animators;

/// <summary>
/// The default answer of a button to the finger: it sinks a little while held and springs back past its size on
/// release. It works from whatever scale the button has when pressed, so it lives beside other animations.
/// </summary>
public sealed class ButtonPressBounce : Component, IPointerDownHandler, IPointerUpHandler
{
    public float _pressScale = 0.93f;
    public float _pressSeconds = 0.06f;
    public float _releaseSeconds = 0.22f;

    /// <summary>How far past its rest size the button swings on release, as a fraction.</summary>
    public float _overshoot = 0.06f;

    [NotCopied]
    private Vector3 _rest = Vector3.One;

    [NotCopied]
    private Phase _phase;

    [NotCopied]
    private float _time;

    [NotCopied]
    private float _from = 1;

    private enum Phase
    {
        Rest,
        Pressing,
        Releasing,
    }

    public bool IsPressed => _phase == Phase.Pressing;

    public void OnPointerDown(PointerEvent e)
    {
        if (Node.GetComponent<Button>() is { IsInteractable: false })
            return;
        if (_phase == Phase.Rest)
            _rest = Node.LocalScale;
        _from = Factor();
        (_phase, _time) = (Phase.Pressing, 0);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_phase != Phase.Pressing)
            return;
        _from = Factor();
        (_phase, _time) = (Phase.Releasing, 0);
    }

    protected override void OnUpdate()
    {
        if (_phase == Phase.Rest || World is not { } world)
            return;
        _time += world.Time.UnscaledDeltaTime;
        Node.LocalScale = _rest * Factor();
        if (_phase == Phase.Releasing && _time >= _releaseSeconds)
            Settle();
    }

    // A button hidden mid-press comes back at its own size.
    protected override void OnDisabled()
    {
        if (_phase != Phase.Rest)
            Settle();
    }

    private void Settle()
    {
        Node.LocalScale = _rest;
        _phase = Phase.Rest;
    }

    /// <summary>The scale, as a factor of the rest scale, at the current moment of the current phase.</summary>
    private float Factor()
    {
        switch (_phase)
        {
            case Phase.Pressing:
                var p = _pressSeconds > 0 ? Math.Clamp(_time / _pressSeconds, 0, 1) : 1;
                return _from + (_pressScale - _from) * Easing.Evaluate(Ease.OutQuad, p);
            case Phase.Releasing:
                var r = _releaseSeconds > 0 ? Math.Clamp(_time / _releaseSeconds, 0, 1) : 1;
                // Rises from the pressed size past 1 by the overshoot, then settles at 1.
                var swing = MathF.Sin(r * MathF.PI) * _overshoot;
                return _from + (1 - _from) * Easing.Evaluate(Ease.OutQuad, r) + swing;
            default:
                return 1;
        }
    }
}
