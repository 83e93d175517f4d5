using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Progress;

/// <summary>A bar drawn by a filled image: its fill amount is the shown share.</summary>
public sealed class RadialProgressBar : ProgressBarWidgetBase
{
    public Image? _image;

    public override void PlaceOnBar(Node target, float progress) { }

    protected override void RenderBar(float currentProgress)
    {
        if (_image is { IsDestroyed: false } image)
            image.FillAmount = GetRemapedProgress(currentProgress);
    }
}

/// <summary>A bar whose fill stretches from the left edge of its parent: the fill's right anchor is the shown share.</summary>
public sealed class UIAnchorProgressBar : ProgressBarWidgetBase
{
    public RectTransform? Fill;

    /// <summary>Puts a marker at the vertical middle of the bar's full extent, at the given share of its width.</summary>
    public override void PlaceOnBar(Node target, float progress)
    {
        if (Fill?.Node.Parent?.GetComponent<RectTransform>() is not { } parent)
            return;
        var r = Math.Clamp(GetRemapedProgress(progress), 0, 1);
        var rect = parent.Rect;
        var local = new Vector3(rect.X + r * rect.Width, rect.Y + 0.5f * rect.Height, 0);
        target.Position = parent.Node.TransformPoint(local);
    }

    /// <summary>The world position of the fill's top-right corner.</summary>
    public Vector3 GetPos()
    {
        if (Fill is null)
            return Vector3.Zero;
        var rect = Fill.Rect;
        return Fill.Node.Position + new Vector3(rect.X + rect.Width, rect.Y + rect.Height, 0);
    }

    protected override void RenderBar(float currentProgress)
    {
        if (Fill is not { IsDestroyed: false } fill)
            return;
        var x = GetRemapedProgress(currentProgress);
        fill.Node.SetActive(x > 0);
        fill.SetAnchors(fill.AnchorMin, fill.AnchorMax with { X = x });
    }
}
