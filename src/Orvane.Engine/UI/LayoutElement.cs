namespace Orvane.Engine;

/// <summary>Overrides a child's sizes for its layout group, or takes it out of the layout; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;

    public float Min(int axis) => axis == 0 ? MinWidth : MinHeight;

    public float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    public float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}
