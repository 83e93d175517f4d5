using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Layout;

/// <summary>One end of a Bezier path: its own world position and the world position of its handle.</summary>
public sealed class BezierPathPoint : Component, IBezierPathPoint
{
    public Node? tail;

    public Vector3 Position => Node.Position;

    public Vector3 Tangent => tail?.Position ?? Node.Position;
}

/// <summary>A cubic path between two points with handles, and how its parameter is eased.</summary>
public sealed class BezierPathHolder : Component
{
    public BezierPathPoint? src;
    public BezierPathPoint? dst;
    public EaseMode SpeedMode;
    public TweenFuncType easing;
    public Curve CustomEasingCurve = Curve.Linear();

    [NotCopied]
    public BezierCubicPathData Path;

    protected override void OnCreated() => UpdatePathSettings();

    public void UpdatePathSettings() =>
        BezierExtensions.UpdatePathSettings(ref Path, src, dst, CustomEasingCurve, SpeedMode, easing);

    /// <summary>A fresh path in the space of <paramref name="transform"/>; the holder's own path stays as it is.</summary>
    public BezierCubicPathData ToRelativePath(Node? transform)
    {
        Error.Assert(
            src is not null && dst is not null && transform is not null,
            "A relative path needs both points and a transform"
        );
        var path = new BezierCubicPathData
        {
            P0Start = transform!.InverseTransformPoint(src!.Position),
            P1StartDirection = transform.InverseTransformPoint(src.Tangent),
            P2EndDirection = transform.InverseTransformPoint(dst!.Tangent),
            P3End = transform.InverseTransformPoint(dst.Position),
        };
        BezierExtensions.ApplyEasing(ref path, CustomEasingCurve, SpeedMode, easing);
        return path;
    }

    /// <summary>How the parameter of a path is eased.</summary>
    public enum EaseMode
    {
        TweenFunc = 0,
        Curve = 1,
        BezierNative = 2,
    }
}

/// <summary>Filling and easing Bezier paths from their end points.</summary>
public static class BezierExtensions
{
    public static void SetEasing(ref BezierCubicPathData path, Func<float, float, float>? tween) => path.Easing = tween;

    public static void UpdatePathSettings(
        ref BezierCubicPathData path,
        IBezierPathPoint? src,
        IBezierPathPoint? dst,
        Curve curve,
        BezierPathHolder.EaseMode speedMode,
        TweenFuncType easing
    )
    {
        if (src is not null)
        {
            path.P0Start = src.Position;
            path.P1StartDirection = src.Tangent;
        }
        if (dst is not null)
        {
            path.P2EndDirection = dst.Tangent;
            path.P3End = dst.Position;
        }
        ApplyEasing(ref path, curve, speedMode, easing);
    }

    public static void ApplyEasing(
        ref BezierCubicPathData path,
        Curve curve,
        BezierPathHolder.EaseMode speedMode,
        TweenFuncType easing
    )
    {
        path.Reparametrize = speedMode != BezierPathHolder.EaseMode.BezierNative;
        switch (speedMode)
        {
            case BezierPathHolder.EaseMode.Curve:
                path.Easing = (t, tMax) => EvaluateCustomEasing(curve, t, tMax);
                break;
            case BezierPathHolder.EaseMode.TweenFunc:
                path.Easing = TweenUtil.GetEaseFunction(easing);
                break;
        }
    }

    public static float EvaluateCustomEasing(Curve curve, float t, float tMax) => curve.Evaluate(t);
}
