using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Layout;

/// <summary>
/// Gives its rectangle a second anchor, position and size while its parent is at least <see cref="MinParentWidth"/>
/// wide, as a landscape window's screen is, and its own ones again once the parent is narrower. A zero
/// <see cref="WideSize"/> keeps the rectangle's own size; with <see cref="Place"/> off only the size changes, for a
/// rectangle that something else moves about.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class WideRect : Component
{
    public float MinParentWidth = 2400;
    public Vector2 WideAnchor = new(0.5f, 0.5f);
    public Vector2 WidePosition;
    public Vector2 WideSize;
    public bool Place = true;

    [NotCopied]
    private RectTransform? _rect;

    [NotCopied]
    private Vector2 _anchorMin,
        _anchorMax,
        _position,
        _size;

    [NotCopied]
    private bool? _wide;

    /// <summary>Whether the rectangle stands in its wide place now.</summary>
    public bool IsWide => _wide == true;

    protected override void OnEnabled() => Apply();

    protected override void OnUpdate() => Apply();

    /// <summary>Takes the place the parent's width asks for at once, for a caller that reads it in this frame.</summary>
    public void Apply()
    {
        _rect ??= Node.GetComponent<RectTransform>();
        if (_rect is null || Node.Parent?.GetComponent<RectTransform>() is not { } parent)
            return;
        var wide = parent.Size.X >= MinParentWidth;
        if (wide == _wide)
            return;
        if (_wide is null)
        {
            _anchorMin = _rect.AnchorMin;
            _anchorMax = _rect.AnchorMax;
            _position = _rect.AnchoredPosition;
            _size = _rect.SizeDelta;
        }
        _wide = wide;
        if (Place)
        {
            _rect.SetAnchors(wide ? WideAnchor : _anchorMin, wide ? WideAnchor : _anchorMax);
            _rect.AnchoredPosition = wide ? WidePosition : _position;
        }
        _rect.SizeDelta = wide && WideSize != Vector2.Zero ? WideSize : _size;
    }
}
