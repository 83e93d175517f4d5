using System.Numerics;

namespace Orvane.Core;

/// <summary>A point of a path and the point its tangent runs towards.</summary>
public interface IBezierPathPoint
{
    Vector3 Position { get; }

    Vector3 Tangent { get; }
}
