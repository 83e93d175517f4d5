/*
 * Evaluates cubic Bezier curves and integrates functions numerically. The speed is the length of
 * the gradient, and integrating it with IntegrateSimpson gives a curve's length.
 */
using System.Numerics;

namespace Orvane.Core;

/// <summary>Cubic Bezier points, gradients and speeds, and Simpson integration.</summary>
public static class MathUtils
{
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>
    /// The derivative of the point formula by t; it comes to 3 * (p1 - p0) at t = 0 and 3 * (p3 -
    /// p2) at t = 1.
    /// </summary>
    public static Vector3 CalculateCubicBezierGradient(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1 - t;
        return -3 * u * u * p0 + (3 * u * u - 6 * u * t) * p1 + (6 * u * t - 3 * t * t) * p2 + 3 * t * t * p3;
    }

    public static float CalculateCubicBezierArcLengthPrime(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) =>
        CalculateCubicBezierGradient(t, p0, p1, p2, p3).Length();

    /// <summary>
    /// n must be even and at least 2. With n = 4 over [0, 1], h is 0.25 and the samples weigh 1, 4,
    /// 2, 4, 1; with n = 2 the even loop does not run.
    /// </summary>
    public static float IntegrateSimpson<T>(T f, float a, float b, float n)
        where T : IMathFunction
    {
        Error.Assert(n % 2 == 0, "Argument '{0}' (number of segments) must be even", nameof(n));
        var h = (b - a) / n;
        float odd = 0,
            even = 0;
        for (var i = 1; i < n; i += 2)
            odd += f.Evaluate(a + i * h);
        for (var i = 2; i <= n - 2; i += 2)
            even += f.Evaluate(a + i * h);
        return h / 3 * (f.Evaluate(a) + f.Evaluate(b) + 4 * odd + 2 * even);
    }
}
