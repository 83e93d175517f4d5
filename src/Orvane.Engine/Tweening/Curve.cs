namespace Orvane.Engine;

/// <summary>One key of a <see cref="Curve"/>: time, value and the slopes entering and leaving it.</summary>
public record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>A keyed curve with Hermite segments; before the first and after the last key it holds the end values.</summary>
public sealed class Curve
{
    public List<CurveKey> Keys { get; set; } = [];

    public Curve() { }

    public Curve(params CurveKey[] keys) => Keys = [.. keys];

    public static Curve Linear(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>Smooth start and end: flat tangents at both keys.</summary>
    public static Curve SmoothStep(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public static Curve Constant(float value) => new(new CurveKey(0, value), new CurveKey(1, value));

    public float StartTime => Keys.Count == 0 ? 0 : Keys[0].Time;

    public float EndTime => Keys.Count == 0 ? 0 : Keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0)
            return 0;
        if (time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < time)
            i++;
        return Hermite(keys[i - 1], keys[i], time);
    }

    public Curve Copy() => new() { Keys = [.. Keys] };

    private static float Hermite(CurveKey a, CurveKey b, float time)
    {
        var span = b.Time - a.Time;
        if (span <= 0)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value; // stepped key
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value
            + (t3 - 2 * t2 + t) * span * a.OutTangent
            + (-2 * t3 + 3 * t2) * b.Value
            + (t3 - t2) * span * b.InTangent;
    }
}
