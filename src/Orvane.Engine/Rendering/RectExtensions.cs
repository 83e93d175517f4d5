/*
 * Adds a corner helper giving the point at X + Width and Y.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>Small rectangle helpers.</summary>
public static class RectExtensions
{
    public static Vector2 TopRight(this Rect rect) => new(rect.X + rect.Width, rect.Y);
}
