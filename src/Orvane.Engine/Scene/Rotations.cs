using System.Numerics;

namespace Orvane.Engine;

/// <summary>Euler-angle and direction helpers for quaternions, in degrees, applied in the order z, x, y.</summary>
public static class Rotations
{
    private const float ToRad = MathF.PI / 180f;
    private const float ToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        // Numerics quaternions apply the right-hand factor first.
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * ToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * ToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * ToRad);

    public static Vector3 ToEuler(Quaternion q)
    {
        var radians = ToEulerRadians(q);
        return new Vector3(Wrap(radians.X * ToDeg), Wrap(radians.Y * ToDeg), Wrap(radians.Z * ToDeg));
    }

    /// <summary>The Euler angles of a rotation in radians, each in (-pi, pi], before any wrapping into a turn.</summary>
    public static Vector3 ToEulerRadians(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrices: m = Rz * Rx * Ry, so M32 = -sin(x).
        var sx = Math.Clamp(-m.M32, -1f, 1f);
        var x = MathF.Asin(sx);
        float y,
            z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(x, y, z);
    }

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Vector3.Dot(from, to);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1 + dot));
    }

    /// <summary>A rotation whose forward (z) is the given direction and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-8f)
            return FromTo(Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X,
            right.Y,
            right.Z,
            0,
            newUp.X,
            newUp.Y,
            newUp.Z,
            0,
            forward.X,
            forward.Y,
            forward.Z,
            0,
            0,
            0,
            0,
            1
        );
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Wrap(float degrees) => degrees < 0 ? degrees + 360f : degrees;
}
