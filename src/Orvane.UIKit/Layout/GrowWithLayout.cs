using Orvane.Engine;

namespace Orvane.UIKit.Layout;

/// <summary>
/// Lengthens its panel downwards by what a column inside it needs beyond the room the panel was drawn with, and gives
/// the length back as the column shrinks: a day with more rows than the drawing planned for keeps the rows and what
/// follows them on the sheet. The panel hangs from its top edge; it is this node's own unless another is named.
/// </summary>
public sealed class GrowWithLayout : Component
{
    /// <summary>The panel that grows; none for this node's own.</summary>
    public RectTransform? _panel;

    /// <summary>The column whose items may outgrow their room.</summary>
    public AnimatedCustomLayout? _layout;

    /// <summary>The panel's own height, drawn for a column that fits its room.</summary>
    public float _baseHeight;

    /// <summary>How long the column may be within the panel at its own height.</summary>
    public float _room;

    protected override void OnLateUpdate()
    {
        if (_layout is null || (_panel ?? Node.GetComponent<RectTransform>()) is not { } rect)
            return;
        var height = _baseHeight + Math.Max(0, _layout.Extent - _room);
        if (MathF.Abs(rect.SizeDelta.Y - height) > 0.5f)
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
    }
}
