using Orvane.Engine;

namespace Orvane.UIKit.Views.Transform;

/// <summary>Applies the settings a bound record holds to its layout element, leaving the others; only with a view model.</summary>
[Requires(typeof(LayoutElement))]
public sealed class LayoutElementView : ValueViewBase<LayoutElementView.Params>
{
    [NotCopied]
    private LayoutElement? _element;

    protected override void OnCreated()
    {
        _element = Node.GetComponent<LayoutElement>();
        base.OnCreated();
    }

    public override void OnValueChanged(Params value)
    {
        if (!HasViewModel || value is null || _element is not { } e)
            return;
        if (value.IgnoreLayout is { } ignore)
            e.IgnoreLayout = ignore;
        e.FlexibleWidth = value.FlexibleWidth ?? e.FlexibleWidth;
        e.FlexibleHeight = value.FlexibleHeight ?? e.FlexibleHeight;
        e.MinWidth = value.MinWidth ?? e.MinWidth;
        e.MinHeight = value.MinHeight ?? e.MinHeight;
        e.PreferredWidth = value.PreferredWidth ?? e.PreferredWidth;
        e.PreferredHeight = value.PreferredHeight ?? e.PreferredHeight;
    }

    /// <summary>Layout settings a view model may give; an absent one leaves the element's own.</summary>
    public sealed class Params
    {
        public bool? IgnoreLayout;
        public float? FlexibleWidth;
        public float? FlexibleHeight;
        public float? MinWidth;
        public float? MinHeight;
        public float? PreferredWidth;
        public float? PreferredHeight;
    }
}

/// <summary>Sets its row or column layout's spacing to the bound number; only with a view model.</summary>
public sealed class HVLayoutSpacingView : ValueViewBase<float>
{
    [NotCopied]
    private LayoutGroup? _layout;

    protected override void OnCreated()
    {
        _layout = Node.GetComponent<LayoutGroup>();
        base.OnCreated();
    }

    public override void OnValueChanged(float value)
    {
        if (HasViewModel && _layout is not null)
            _layout.Spacing = value;
    }
}

/// <summary>Gives its row layout the padding and spacing of the setting the bound index picks; only with a view model.</summary>
[Requires(typeof(HorizontalLayoutGroup))]
public sealed class HorizontalLayoutSettingView : ValueViewBase<int>
{
    public List<HorizontalLayoutSetting> settings = [];

    [NotCopied]
    private HorizontalLayoutGroup? layoutGroup;

    protected override void OnCreated()
    {
        layoutGroup = Node.GetComponent<HorizontalLayoutGroup>();
        base.OnCreated();
    }

    public override void OnValueChanged(int value)
    {
        if (!HasViewModel || layoutGroup is null || value < 0 || value >= settings.Count)
            return;
        var row = settings[value];
        layoutGroup.Padding = new System.Numerics.Vector4(row.Left, row.Right, row.Top, row.Bottom);
        layoutGroup.Spacing = row.Spacing;
    }

    /// <summary>One padding and spacing.</summary>
    public sealed class HorizontalLayoutSetting
    {
        public int Left;
        public int Right;
        public int Top;
        public int Bottom;
        public float Spacing;
    }
}
