using System.Globalization;
using Orvane.Engine;
using Orvane.UIKit.Layout;
using Orvane.UIKit.Views;

namespace Orvane.UIKit.Widgets.Counters;

/// <summary>A bound amount that runs from the old number to the new one instead of jumping.</summary>
[Requires(typeof(Text))]
public sealed class SmoothCounterView : ValueViewBase<long>
{
    public Curve _easingCurve = Curve.SmoothStep();
    public float _interpolationDuration = 0.5f;
    public SmoothType _type;

    [NotCopied]
    private Text? _text;

    [NotCopied]
    private bool _started;

    [NotCopied]
    private readonly SmoothCounter _counter = new();

    public long Shown => _counter.Current;

    public void SetInterpolationDuration(float seconds) => _interpolationDuration = seconds;

    public override void OnValueChanged(long value)
    {
        if (_counter.Set(value, _started, _type, _interpolationDuration))
            Write();
    }

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    protected override void OnUpdate()
    {
        if (_started && _counter.Step(_easingCurve))
            Write();
        _started = true;
    }

    private void Write()
    {
        if (_text is not null)
            _text.Value = UIFormat.Counter(_counter.Current);
    }
}

/// <summary>The shared body of the two-number smooth counters: the first number runs, the second is shown beside it.</summary>
public abstract class DoubleSmoothCounterViewBase<T> : ValuesViewBase<T, T>
    where T : struct
{
    public Curve _easingCurve = Curve.SmoothStep();
    public float _interpolationDuration = 0.5f;
    public SmoothType _type;

    /// <summary>Placeholder 0 is the running number, 1 the second value.</summary>
    public string _format = "{0}/{1}";

    [NotCopied]
    private Text? _text;

    [NotCopied]
    private bool _started;

    [NotCopied]
    private readonly SmoothCounter _counter = new();

    [NotCopied]
    private T _value2;

    public void SetInterpolationDuration(float seconds) => _interpolationDuration = seconds;

    protected abstract long ToLong(T value);

    protected override void OnValue1Changed(T value)
    {
        if (_counter.Set(ToLong(value), _started, _type, _interpolationDuration))
            Write();
    }

    protected override void OnValue2Changed(T value)
    {
        _value2 = value;
        Write();
    }

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    protected override void OnUpdate()
    {
        if (_started && _counter.Step(_easingCurve))
            Write();
        _started = true;
    }

    private void Write()
    {
        if (_text is not null)
            _text.Value = string.Format(
                CultureInfo.CurrentCulture,
                _format,
                UIFormat.Counter(_counter.Current),
                _value2
            );
    }
}

/// <summary>A running 32-bit number with a second one beside it, as "12/40".</summary>
[Requires(typeof(Text))]
public sealed class DoubleSmoothCounterView : DoubleSmoothCounterViewBase<int>
{
    protected override long ToLong(int value) => value;
}

/// <summary>A running 64-bit number with a second one beside it.</summary>
[Requires(typeof(Text))]
public sealed class DoubleSmoothLongCounterView : DoubleSmoothCounterViewBase<long>
{
    protected override long ToLong(long value) => value;
}
