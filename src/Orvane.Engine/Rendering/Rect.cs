/*
 * Holds rectangle arithmetic in which edges, corners and centre are computed from the stored
 * corner and size on each read.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>An axis-aligned rectangle given by its lower-left corner and size (y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Taking the maximum with the lower corner again keeps the size from going negative: (0,0,2,2)
    /// with (5,5,1,1) gives an empty rectangle at (5,5).
    /// </summary>
    public Rect Intersect(Rect other) =>
        FromMinMax(Vector2.Max(Min, other.Min), Vector2.Max(Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max)));

    public Rect Inflate(float left, float bottom, float right, float top) =>
        new(X - left, Y - bottom, Width + left + right, Height + bottom + top);
}
