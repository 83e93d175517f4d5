using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>A highlight band swept across a graphic: the factor runs it from the left edge (0) to the right (1).</summary>
/// <remarks>The band is a child image under a mask on the same node; the factor only places it.</remarks>
public sealed class UIShineEffect : Component
{
    public RectTransform? band;

    public float EffectFactor { get; set; }

    protected override void OnLateUpdate()
    {
        if (band is null || band.IsDestroyed || GetComponent<RectTransform>() is not { } rect)
            return;
        var width = rect.Rect.Width + band.Rect.Width;
        var x = -width / 2 + Math.Clamp(EffectFactor, 0, 1) * width;
        if (band.AnchoredPosition.X != x)
            band.AnchoredPosition = band.AnchoredPosition with { X = x };
    }
}
