using Orvane.Engine;

namespace Orvane.UIKit.Views.Images;

/// <summary>Fills its image by the bound number times a factor, unclamped.</summary>
public sealed class ImageFillAmountView : ImageViewBase<float>
{
    public float _fillAmountMultiplicator = 1;

    public override void OnValueChanged(float value)
    {
        if (_image is not null)
            _image.FillAmount = _fillAmountMultiplicator * value;
    }
}

/// <summary>Fills its image between a minimum and a maximum by the bound number clamped to 0..1.</summary>
public sealed class ImageFillAmountMinMaxView : ImageViewBase<float>
{
    public float min;
    public float max = 1;

    public override void OnValueChanged(float value)
    {
        if (_image is not null)
            _image.FillAmount = min + Math.Clamp(value, 0, 1) * (max - min);
    }
}

/// <summary>Fills its image by what is left of a maximum: full at 0, empty at the maximum.</summary>
[Requires(typeof(Image))]
public sealed class ImageFillRangeView : PairViewBase<float, float>
{
    [NotCopied]
    private Image? _image;

    // The values arrive before the image is known; it is drawn once, after.
    protected override void OnCreated()
    {
        base.OnCreated();
        _image = Node.GetComponent<Image>();
        Redraw();
    }

    // With no maximum the image stays full rather than taking a quotient that is not a number.
    protected override void Redraw()
    {
        if (_image is not null)
            _image.FillAmount = Value2 == 0 ? 1 : 1 - Value1 / Value2;
    }
}

/// <summary>Shows its image only while the bound number is 0.</summary>
public sealed class DisableToolView : ImageViewBase<int>
{
    public override void OnValueChanged(int value)
    {
        if (_image is not null)
            _image.Enabled = value == 0;
    }
}

/// <summary>Shows the bound count as digits, nothing for a negative one.</summary>
[Requires(typeof(Text))]
public sealed class CountToolView : ValueViewBase<int>
{
    [NotCopied]
    private Text? _text;

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    public override void OnValueChanged(int value)
    {
        if (_text is not null)
            _text.Value = value < 0 ? "" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
