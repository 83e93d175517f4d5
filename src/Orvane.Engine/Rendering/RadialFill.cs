using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Cuts a rectangle into the triangles of a clockwise sweep around its centre, starting at twelve o'clock: the
/// shape a radial fill leaves of a sprite. Points are in 0..1 of the rectangle, v up.
/// </summary>
public static class RadialFill
{
    // The rectangle's corners lie at these angles from twelve o'clock; between two of them its edge is straight,
    // so one triangle from the centre covers any sweep that crosses no corner.
    private static readonly float[] Corners = [45, 135, 225, 315];

    /// <summary>The most triangles a sweep needs: one more than the corners it can cross.</summary>
    public const int MaxTriangles = 5;

    /// <summary>Writes the triangles (centre, then two edge points, clockwise) of the sweep from
    /// <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> and returns how many there are.</summary>
    public static int Triangles(float fromDegrees, float toDegrees, Span<(Vector2 A, Vector2 B)> edges)
    {
        var from = Math.Clamp(fromDegrees, 0, 360);
        var to = Math.Clamp(toDegrees, 0, 360);
        if (to <= from)
            return 0;
        var count = 0;
        var start = from;
        foreach (var corner in Corners)
        {
            if (corner <= start || corner >= to)
                continue;
            edges[count++] = (EdgePoint(start), EdgePoint(corner));
            start = corner;
        }
        edges[count++] = (EdgePoint(start), EdgePoint(to));
        return count;
    }

    /// <summary>Where a ray from the centre at this angle (clockwise from twelve o'clock) leaves the unit square.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }
}
