using System.Numerics;

namespace Orvane.Engine;

/// <summary>A cubic Bezier segment sampled by arc length, so that equal steps of distance take equal steps of time.</summary>
public sealed class BezierPath
{
    private readonly float[] _lengths;

    public BezierPath(Vector3 start, Vector3 control1, Vector3 control2, Vector3 end, int samples = 32)
    {
        (Start, Control1, Control2, End) = (start, control1, control2, end);
        _lengths = new float[samples + 1];
        var previous = start;
        for (var i = 1; i <= samples; i++)
        {
            var point = PointAt(i / (float)samples);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }

    public Vector3 Start { get; }

    public Vector3 Control1 { get; }

    public Vector3 Control2 { get; }

    public Vector3 End { get; }

    public float Length => _lengths[^1];

    /// <summary>The point at curve parameter t (0..1), not evenly spaced.</summary>
    public Vector3 PointAt(float t)
    {
        var u = 1 - t;
        return u * u * u * Start + 3 * u * u * t * Control1 + 3 * u * t * t * Control2 + t * t * t * End;
    }

    public Vector3 TangentAt(float t)
    {
        var u = 1 - t;
        return 3 * u * u * (Control1 - Start) + 6 * u * t * (Control2 - Control1) + 3 * t * t * (End - Control2);
    }

    /// <summary>The point a share (0..1) of the way along the curve by distance.</summary>
    public Vector3 PointAtDistance(float share) => PointAt(ParameterAt(share));

    /// <summary>The curve parameter that lies a share (0..1) of the length along it.</summary>
    public float ParameterAt(float share)
    {
        var target = Math.Clamp(share, 0, 1) * Length;
        var hi = Array.BinarySearch(_lengths, target);
        if (hi >= 0)
            return hi / (float)(_lengths.Length - 1);
        hi = ~hi;
        if (hi >= _lengths.Length)
            return 1;
        var lo = hi - 1;
        var span = _lengths[hi] - _lengths[lo];
        var within = span <= 0 ? 0 : (target - _lengths[lo]) / span;
        return (lo + within) / (_lengths.Length - 1);
    }
}
