using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Layout;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Animators;

/// <summary>How something flies along a path: its easing, its scale on the way, and how long the flight lasts.</summary>
public sealed class MovementSettings
{
    public BezierPathHolder.EaseMode SpeedMode;
    public TweenFuncType Easing;
    public Curve CustomEasingCurve = Curve.Linear();
    public Curve ScaleCurve = Curve.Linear(0, 0.45f, 1, 1);

    /// <summary>The fixed part of the flight time, in seconds.</summary>
    public float Duration;

    /// <summary>Seconds added per world unit of distance.</summary>
    public float DurationCoefficient;

    /// <summary>The flight time over a straight distance between the two points.</summary>
    public float FlightTime(Vector3 from, Vector3 to) => Duration + Vector3.Distance(from, to) * DurationCoefficient;

    /// <summary>A cubic path through the four points, eased as these settings say.</summary>
    public BezierCubicPathData BuildPath(Vector3 from, Vector3 fromTg, Vector3 to, Vector3 toTg)
    {
        var path = new BezierCubicPathData
        {
            P0Start = from,
            P1StartDirection = fromTg,
            P2EndDirection = toTg,
            P3End = to,
        };
        BezierExtensions.ApplyEasing(ref path, CustomEasingCurve, SpeedMode, Easing);
        return path;
    }
}
