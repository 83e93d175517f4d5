using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Animators;

/// <summary>A light press feel: the target shrinks a little while the button is held.</summary>
public sealed class ButtonPressReaction : Component, IPointerDownHandler, IPointerUpHandler
{
    public Node? _target;
    public float _pressScale = 0.96f;
    public bool _useOverrideLocalScale;
    public Vector3 _overrideLocalScale = Vector3.One;

    [NotCopied]
    private Vector3 _localScale = Vector3.One;

    [NotCopied]
    private Button? _button;

    public void SetTarget(Node? target) => _target = target;

    // A press is traced at debug level: a warning on every tap of a card would fill a quiet log.
    public void OnPointerDown(PointerEvent e)
    {
        if (_target is null || _button is { IsInteractable: false })
            return;
        Log.Debug("ReactDownHandler " + Node.Name);
        Press();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_target is null)
            return;
        Log.Debug("ReactUpHandler " + Node.Name);
        Restore();
    }

    /// <summary>A short press and release, for a tap that did not come from the pointer.</summary>
    public async Task ReactAnimation(CancellationToken token = default)
    {
        Press();
        if (!await Frames.Delay(0.2, token).SuppressCancellation())
            Restore();
    }

    protected override void OnCreated()
    {
        _button = Node.GetComponent<Button>();
        _localScale = _useOverrideLocalScale ? _overrideLocalScale : _target?.LocalScale ?? Vector3.One;
    }

    private void Press()
    {
        if (_target is { IsDestroyed: false } target)
            target.LocalScale = _localScale * _pressScale;
    }

    private void Restore()
    {
        if (_target is { IsDestroyed: false } target)
            target.LocalScale = _localScale;
    }
}
