namespace Orvane.Engine;

/// <summary>Overrides a child's sizes for its layout group, or takes it out of the layout; negative values mean "not set".</summary>
/// <remarks>
/// A changed setting counts as a change of the scene's layout, so a group that lays out only when something changed
/// takes it up on its next pass.
/// </remarks>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;
    private float _minWidth = -1;
    private float _minHeight = -1;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private float _flexibleWidth = -1;
    private float _flexibleHeight = -1;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public float Min(int axis) => axis == 0 ? MinWidth : MinHeight;

    public float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    public float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;

    private static void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        Node.TransformChanged();
    }
}
