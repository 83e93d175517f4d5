using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Counters;

/// <summary>Which changes a smooth counter runs through; the others it shows at once.</summary>
public enum SmoothType
{
    ALL = 0,
    UP = 1,
    DOWN = 2,
}

/// <summary>
/// The running number of a smooth counter view: a new value is reached from the one shown now along an easing curve,
/// and each frame says whether the shown whole number changed.
/// </summary>
public sealed class SmoothCounter
{
    private long _previousValue;
    private long _targetValue;
    private CoroutineTimer _timer;

    public long Current { get; private set; }

    /// <summary>Takes a new value; true when it is to be shown at once rather than run through.</summary>
    public bool Set(long value, bool started, SmoothType type, float duration)
    {
        var jump = !started || type == SmoothType.UP && value < Current || type == SmoothType.DOWN && value > Current;
        if (jump)
        {
            _previousValue = _targetValue = Current = value;
            _timer = default;
            return true;
        }
        _previousValue = Current;
        _targetValue = value;
        if (value == Current)
            return true;
        _timer = new CoroutineTimer(duration);
        return false;
    }

    /// <summary>Advances the run; true when the shown number changed.</summary>
    public bool Step(Curve easing)
    {
        var p = Math.Clamp(easing.Evaluate(_timer.T), 0, 1);
        var x = _previousValue + (double)p * (_targetValue - _previousValue);
        var next = (long)Math.Round(x, MidpointRounding.ToEven);
        if (next == Current)
            return false;
        Current = next;
        return true;
    }
}
