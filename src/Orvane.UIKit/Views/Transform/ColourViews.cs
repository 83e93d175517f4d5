using Orvane.Engine;

namespace Orvane.UIKit.Views.Transform;

/// <summary>Colours its image with the bound colour.</summary>
[Requires(typeof(Image))]
public sealed class ColorView : ValueViewBase<Color>
{
    [NotCopied]
    private Image? _image;

    protected override void OnCreated()
    {
        _image = Node.GetComponent<Image>();
        base.OnCreated();
    }

    public override void OnValueChanged(Color value)
    {
        if (_image is not null)
            _image.Color = value;
    }
}

/// <summary>Colours the first image at or below its node with one of two colours by the bound flag.</summary>
public sealed class ColorByBoolView : ValueViewBase<bool>
{
    public Color TrueColor = new(0, 0, 0, 0);
    public Color FalseColor = new(0, 0, 0, 0);

    [NotCopied]
    private bool _state;

    [NotCopied]
    private Image? _image;

    protected override void OnCreated()
    {
        _image = FindImage();
        base.OnCreated();
    }

    public override void OnValueChanged(bool value)
    {
        _state = value;
        Refresh();
    }

    /// <summary>Looks for the image again, for templates that swap it, and recolours it.</summary>
    public void HardRefresh()
    {
        _image = FindImage();
        Refresh();
    }

    private Image? FindImage() =>
        Node.GetComponent<Image>() ?? Node.GetComponentInChildren<Image>(includeInactive: true);

    private void Refresh()
    {
        if (_image is not null)
            _image.Color = _state ? TrueColor : FalseColor;
    }
}

/// <summary>Colours its image by the first range (lower bound included, upper excluded) that holds the bound number.</summary>
[Requires(typeof(Image))]
public sealed class ColorRangeView : ValueViewBase<float>
{
    public List<ColorRange> ColorRanges = [];

    [NotCopied]
    private Image? _image;

    protected override void OnCreated()
    {
        _image = Node.GetComponent<Image>();
        base.OnCreated();
    }

    public override void OnValueChanged(float value)
    {
        if (_image is not null && ColorRanges.Find(r => r.MinValue <= value && value < r.MaxValue) is { } range)
            _image.Color = range.Color;
    }

    /// <summary>A range of numbers and its colour.</summary>
    public sealed class ColorRange
    {
        public float MinValue;
        public float MaxValue;
        public Color Color = Color.White;
    }
}
