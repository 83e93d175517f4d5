using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Scaling;

/// <summary>Holds its rectangle's anchors inside configured ranges every frame, whatever else moved them.</summary>
public sealed class UISafeAreaMinMax : Component
{
    public Vector2 _anchorMinMin = Vector2.Zero;
    public Vector2 _anchorMinMax = Vector2.One;
    public Vector2 _anchorMaxMin = Vector2.Zero;
    public Vector2 _anchorMaxMax = Vector2.One;

    [NotCopied]
    private RectTransform? _rectTransform;

    protected override void OnCreated() => _rectTransform = Node.GetComponent<RectTransform>();

    protected override void OnUpdate()
    {
        if (_rectTransform is not { } rect)
            return;
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (Within(min, _anchorMinMin, _anchorMinMax) && Within(max, _anchorMaxMin, _anchorMaxMax))
            return;
        rect.SetAnchors(Clamp(min, _anchorMinMin, _anchorMinMax), Clamp(max, _anchorMaxMin, _anchorMaxMax));
    }

    private static bool Within(Vector2 v, Vector2 low, Vector2 high) =>
        v.X >= low.X && v.X <= high.X && v.Y >= low.Y && v.Y <= high.Y;

    // Math.Clamp throws for a range whose bounds are the wrong way round: a template fault that should show.
    private static Vector2 Clamp(Vector2 v, Vector2 low, Vector2 high) =>
        new(Math.Clamp(v.X, low.X, high.X), Math.Clamp(v.Y, low.Y, high.Y));
}
