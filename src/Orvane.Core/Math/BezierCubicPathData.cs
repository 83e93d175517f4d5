/*
 * Holds the four control points of a cubic Bezier curve and finds points on it, either at the raw
 * curve parameter or at a fraction of its length. For the second, the full length is integrated
 * from the curve's speed, and Newton's method then searches for the parameter at which that
 * fraction has been covered. The struct passes itself to MathUtils.IntegrateSimpson as the
 * function to integrate, with Evaluate giving the speed. The length is cached in the struct, so
 * each copy carries its own cache from then on.
 */
using System.Numerics;

namespace Orvane.Core;

/// <summary>A cubic Bezier path that can be walked at equal distances, for flying rewards and camera moves.</summary>
public struct BezierCubicPathData : IMathFunction
{
    private const int _simpsonIterations = 16;

    public Vector3 P0Start;
    public Vector3 P1StartDirection;
    public Vector3 P2EndDirection;
    public Vector3 P3End;
    public bool Reparametrize;
    public Func<float, float, float>? Easing;

    private float _lashLen;
    private int _lastLenHash;

    public readonly Vector3 PointAlongPathRaw(float t) =>
        MathUtils.CalculateCubicBezierPoint(t, P0Start, P1StartDirection, P2EndDirection, P3End);

    public Vector3 PointAlongPath(float t)
    {
        if (Reparametrize)
        {
            // Easing bends the fraction of length travelled, so it must come before the conversion
            // to a curve parameter; without Reparametrize it is not applied at all.
            if (Easing is not null)
                t = Easing(t, 1);
            t = ArcLengthReparametrization(t);
        }
        return PointAlongPathRaw(t);
    }

    public Vector3 PointAlongPathReparametrized(float t) => PointAlongPathRaw(ArcLengthReparametrization(t));

    public readonly float Evaluate(float argValue) => ArcLengthPrime(argValue);

    public readonly float ArcLengthPrime(float t) =>
        MathUtils.CalculateCubicBezierArcLengthPrime(t, P0Start, P1StartDirection, P2EndDirection, P3End);

    public float GetFullLength()
    {
        var hash = GetHashCode();
        // The points are public and can change at any time, so their hash tells whether the cached
        // length still holds. The zero test covers a new struct, and makes a path of zero length
        // be integrated again on each call.
        if (hash != _lastLenHash || _lashLen == 0)
        {
            _lashLen = MathUtils.IntegrateSimpson(this, 0, 1, _simpsonIterations);
            _lastLenHash = hash;
        }
        return _lashLen;
    }

    /// <summary>
    /// Covers the same four points that Equals compares; Reparametrize and Easing change neither
    /// the curve nor its length, so both leave them out.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            var hash = 17;
            foreach (var p in new[] { P0Start, P1StartDirection, P2EndDirection, P3End })
            {
                hash = hash * 31 + p.X.GetHashCode();
                hash = hash * 31 + p.Y.GetHashCode();
                hash = hash * 31 + p.Z.GetHashCode();
            }
            return hash;
        }
    }

    public override readonly bool Equals(object? obj) =>
        obj is BezierCubicPathData other
        && P0Start == other.P0Start
        && P1StartDirection == other.P1StartDirection
        && P2EndDirection == other.P2EndDirection
        && P3End == other.P3End;

    // Newton's method from a few start values; the first that stays inside [0, 1] for five steps wins.
    public float ArcLengthReparametrization(float tOrig)
    {
        var length = GetFullLength();
        foreach (var start in StartValues(tOrig))
        {
            if (TryNewton(start, tOrig, length, out var t))
                return t;
        }
        return tOrig;
    }

    /// <summary>
    /// For 0.2 the starts are 0.2, 0.5, 0.1 and 0.6: the fraction itself, the middle, then halfway
    /// towards each end.
    /// </summary>
    private static float[] StartValues(float tOrig) => [tOrig, 0.5f, tOrig * 0.5f, tOrig + (1 - tOrig) * 0.5f];

    private readonly bool TryNewton(float t, float tOrig, float length, out float result)
    {
        for (var step = 0; step < 5; step++)
        {
            var d = ArcLengthPrime(t);
            // With no speed here the Newton step would divide by zero, so the current t is taken
            // as the answer.
            if (d == 0)
            {
                result = t;
                return true;
            }
            // The error is the length covered up to t less the length wanted, and the speed is its
            // slope. On a straight path with evenly spaced control points and length 3, t = 0.5
            // and a wanted fraction of 0.2 give 0.5 - (1.5 - 0.6) / 3 = 0.2.
            t -= (MathUtils.IntegrateSimpson(this, 0, t, _simpsonIterations) - length * tOrig) / d;
            // Written as a negated range test so that NaN fails it too.
            if (!(t >= 0 && t <= 1))
            {
                result = tOrig;
                return false;
            }
        }
        result = t;
        return true;
    }
}
