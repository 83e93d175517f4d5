/*
 * Stores a path point with its tangent target, and builds such points for a move from one position
 * to another. The tangent is an absolute position, not a direction.
 */
using System.Numerics;

namespace Orvane.Core;

/// <summary>A path point given by value.</summary>
public struct BezierPathPointData(Vector3 position, Vector3 tangent) : IBezierPathPoint
{
    private const float MinDistance = 1e-5f;

    public Vector3 Position { get; set; } = position;

    public Vector3 Tangent { get; set; } = tangent;

    public static BezierPathPointData CreateLine(Vector3 position, Vector3 destination)
    {
        var distance = Vector3.Distance(position, destination);
        // Points this close have no usable direction, and dividing by their distance could give
        // NaN, so the tangent falls on the point itself.
        if (distance <= MinDistance)
            return new BezierPathPointData(position, position);
        var direction = (destination - position) / distance;
        // The tangent target is the midpoint: from (0,0,0) to (4,0,0) it is (2,0,0).
        return new BezierPathPointData(position, position + direction * (distance / 2));
    }

    public static BezierPathPointData CreateSwingLine(Vector3 position, Vector3 destination, float swing)
    {
        var distance = Vector3.Distance(position, destination);
        if (distance <= MinDistance)
            return new BezierPathPointData(position, position);
        // Points away from the destination, so a positive swing first pulls the path backwards:
        // from (0,0,0) to (4,0,0), swing 1 gives (-1,0,0).
        var away = (position - destination) / distance;
        return new BezierPathPointData(position, position + away * swing);
    }
}
