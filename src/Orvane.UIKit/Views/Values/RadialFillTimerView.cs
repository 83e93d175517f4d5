using Orvane.Engine;

namespace Orvane.UIKit.Views.Values;

/// <summary>
/// Sweeps a sprite's radial fill over a wait: the bound pair is the share already done and the seconds left, and the
/// arc cut "_Arc2" of the sprite's own material runs from the point that share stands for to the end amount.
/// </summary>
public sealed class RadialFillTimerView : ValueViewBase<(float Progress, float Duration)>
{
    private static readonly int Arc2 = Material.PropertyToId("_Arc2");

    public SpriteRenderer? spriteRenderer;
    public float startFillAmount;
    public float endFillAmount;

    public override void OnValueChanged((float Progress, float Duration) value)
    {
        if (!HasViewModel || value is (0, 0) || spriteRenderer is null || World is not { } world)
            return;
        var material = spriteRenderer.Material;
        var from = startFillAmount + Math.Clamp(value.Progress, 0, 1) * (endFillAmount - startFillAmount);
        material.SetFloat(Arc2, from);
        world
            .Tweens.MaterialFloat(material, Arc2, from, endFillAmount, Math.Max(0, value.Duration))
            .SetEase(Ease.Linear)
            .SetLink(spriteRenderer.Node);
    }

    public override void CheckTemplate(TemplateCheck check)
    {
        base.CheckTemplate(check);
        if (spriteRenderer is null)
            throw check.Fail("a radial timer needs the sprite renderer it fills", "spriteRenderer: a node path");
    }
}
