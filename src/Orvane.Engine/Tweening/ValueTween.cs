namespace Orvane.Engine;

/// <summary>Moves a value from a start to an end over a duration, with an easing shape or a curve.</summary>
public sealed class ValueTween<T>(T from, T to, float duration, Func<T, T, float, T> lerp, Action<T> setter) : Tween
{
    public T From { get; set; } = from;

    public T To { get; set; } = to;

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>When set, replaces <see cref="Ease"/>: progress is the curve's value at time 0..1 (not clamped).</summary>
    public Curve? Curve { get; set; }

    public override float Duration => duration;

    public ValueTween<T> SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public ValueTween<T> SetCurve(Curve? curve)
    {
        Curve = curve;
        return this;
    }

    protected override void Evaluate(float cycleTime, bool reversed)
    {
        var x = duration <= 0 ? 1 : cycleTime / duration;
        if (reversed)
            x = 1 - x;
        var p = Curve is { } curve ? curve.Evaluate(x) : Easing.Evaluate(Ease, x);
        setter(lerp(From, To, p));
    }
}
