using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Scripting.Natives;

/// <summary>The vector and rotation arithmetic scripts see, in single precision, with the thresholds they rely on.</summary>
public static class ScriptMath
{
    private const float Deg = 57.29578f;

    /// <summary>Below this squared distance two vectors count as equal: the float just under 1e-10.</summary>
    public const float EqualityThreshold = 9.99999944e-11f;

    public static float Length(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    public static float Length2(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    public static Vector3 Normalized(Vector3 v)
    {
        var len = Length(v);
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static bool AreEqual(Vector3 a, Vector3 b) => Length2(a - b) < EqualityThreshold;

    /// <summary>The unsigned angle in degrees, 0 when either side is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(Length2(a) * Length2(b));
        if (d < 1e-15f)
            return 0;
        var c = Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f);
        return MathF.Acos(c) * Deg;
    }

    /// <summary>The rotation whose forward axis points along the vector, up as close to world up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward) =>
        Length2(forward) < 1e-12f ? Quaternion.Identity : Rotations.LookRotation(forward, Vector3.UnitY);

    /// <summary>The product a × b: b is applied first, then a.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b) =>
        new(
            a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
            a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
            a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
            a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z
        );

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Rotation from Euler degrees, about z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) => Rotations.FromEuler(degrees);

    /// <summary>Euler degrees of a rotation, each angle moved into [-0.0057, 359.994] one turn at a time.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var radians = Rotations.ToEulerRadians(q);
        return new Vector3(Positive(radians.X * Deg), Positive(radians.Y * Deg), Positive(radians.Z * Deg));
    }

    private static float Positive(float angle) =>
        angle < -0.005729578f ? angle + 360f
        : angle > 359.99426f ? angle - 360f
        : angle;
}
