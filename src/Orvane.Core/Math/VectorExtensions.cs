/*
 * Copies a vector with a new X, and finds a rectangle's top right corner taking Y as the top edge.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Core;

/// <summary>Small vector and rectangle helpers.</summary>
public static class VectorExtensions
{
    public static Vector2 WithX(this Vector2 vec, float x) => new(x, vec.Y);

    public static Vector2 TopRight(this Rect rect) => new(rect.X + rect.Width, rect.Y);
}
