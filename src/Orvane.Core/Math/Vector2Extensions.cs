/*
 * Copies a vector with its X replaced, leaving the argument unchanged.
 */
using System.Numerics;

namespace Orvane.Core;

/// <summary>Small vector helpers.</summary>
public static class Vector2Extensions
{
    public static Vector2 WithX(this Vector2 vec, float x) => new(x, vec.Y);
}
