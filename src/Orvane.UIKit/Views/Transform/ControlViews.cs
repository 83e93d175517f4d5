using Orvane.Engine;

namespace Orvane.UIKit.Views.Transform;

/// <summary>The slider views: three bound numbers (minimum, maximum, value), each applied with the last of the other two.</summary>
[Requires(typeof(Slider))]
public abstract class SliderViewBase<T> : ValuesViewBase<T, T, T>
{
    [NotCopied]
    protected T? min;

    [NotCopied]
    protected T? max;

    [NotCopied]
    protected T? current;

    [NotCopied]
    private Slider? _slider;

    protected abstract bool WholeNumbers { get; }

    protected override void OnCreated()
    {
        _slider = Node.GetComponent<Slider>();
        if (_slider is not null)
            _slider.WholeNumbers = WholeNumbers;
        base.OnCreated();
    }

    protected override void OnValue1Changed(T value)
    {
        min = value;
        UpdateView();
    }

    protected override void OnValue2Changed(T value)
    {
        max = value;
        UpdateView();
    }

    protected override void OnValue3Changed(T value)
    {
        current = value;
        UpdateView();
    }

    private void UpdateView()
    {
        if (_slider is null)
            return;
        _slider.MinValue = Convert.ToSingle(min);
        _slider.MaxValue = Convert.ToSingle(max);
        _slider.Value = Convert.ToSingle(current);
    }
}

/// <summary>Drives a slider of fractional values from three bound numbers.</summary>
public sealed class FloatSliderView : SliderViewBase<float>
{
    protected override bool WholeNumbers => false;
}

/// <summary>Drives a slider of whole numbers from three bound integers.</summary>
public sealed class IntSliderView : SliderViewBase<int>
{
    protected override bool WholeNumbers => true;
}

/// <summary>Shows the bound flag on its toggle, and writes the player's changes back without an event.</summary>
[Requires(typeof(Toggle))]
public sealed class ToggleView : ValueViewBase<bool>
{
    [NotCopied]
    private Toggle? _toggle;

    protected override void OnCreated()
    {
        _toggle = Node.GetComponent<Toggle>();
        if (_toggle is not null)
        {
            _toggle.Changed += ToggleOnValueChanged;
            _toggle.Group = Node.Parent?.GetComponent<ToggleGroup>();
        }
        base.OnCreated();
    }

    public override void OnValueChanged(bool value) => _toggle?.SetWithoutNotify(value);

    protected override void Release()
    {
        base.Release();
        if (_toggle is not null)
            _toggle.Changed -= ToggleOnValueChanged;
    }

    // The property takes the player's choice silently: other views of it keep what they show until it changes again.
    private void ToggleOnValueChanged(bool value)
    {
        if (_binding?.Property is { } property)
            ((Mvvm.Property<bool>)property).SetValueWithoutEvent(value);
    }
}
