/*
 * Moves and zooms the target for the span of one timeline node. Entering cuts the path into Bezier
 * segments and sets the starting scale and point; tick and exit then read those segments. Each
 * tick works out the pose from the node's progress alone, with no running state, so a jump within
 * the node needs no catching up. Exit pins the end values.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Story.Clips;

/// <summary>Moves the location camera's focus along Bezier segments (four points each) and zooms it.</summary>
public sealed class TimelineCameraNode : TimelineNode
{
    public Vector3 Position;
    public List<Vector3>? Path = [];
    public Vector3 Scale = Vector3.One;
    public Vector3 ScaleTarget = Vector3.One;
    public Curve ScaleCurve = Curve.SmoothStep();
    public bool ScaleAnimation;
    public Curve PathCurve = Curve.SmoothStep();

    [NotCopied]
    private List<BezierCubicPathData> _pathData = [];

    protected override void OnEnterAction()
    {
        var target = Target!;
        target.LocalScale = Scale;
        // A null path leaves the position alone, while an empty one places the target at Position.
        if (Path is null)
            return;
        if (Path.Count == 0)
        {
            MoveTo(target, Position);
            return;
        }
        _pathData = [];
        // Only whole groups of four count: 10 points give two segments and the last two points are
        // ignored.
        for (var i = 0; i + 3 < Path.Count; i += 4)
            _pathData.Add(
                new BezierCubicPathData
                {
                    P0Start = Path[i],
                    P1StartDirection = Path[i + 1],
                    P2EndDirection = Path[i + 2],
                    P3End = Path[i + 3],
                    Reparametrize = true,
                }
            );
        if (_pathData.Count > 0)
            MoveTo(target, PointAt(PathCurve.Evaluate(0)));
    }

    protected override void OnTickAction(float nodeFrame)
    {
        var t = ToT(nodeFrame);
        var target = Target!;
        // The clamp stops a curve that overshoots from scaling past either end.
        if (ScaleAnimation)
            target.LocalScale = Scale + (ScaleTarget - Scale) * Math.Clamp(ScaleCurve.Evaluate(t), 0, 1);
        if (_pathData.Count > 0)
            MoveTo(target, PointAt(PathCurve.Evaluate(t)));
    }

    protected override void OnExitAction()
    {
        var target = Target!;
        if (ScaleAnimation)
            target.LocalScale = ScaleTarget;
        if (_pathData.Count > 0)
            MoveTo(target, PointOfSegment(_pathData.Count - 1, PathCurve.Evaluate(1)));
    }

    /// <summary>The point at eased progress a over all segments, each taking an equal share.</summary>
    private Vector3 PointAt(float a)
    {
        var count = _pathData.Count;
        // With two segments, a = 0.6 gives 1.2, so segment 1 at 0.2; the clamp keeps a = 1 on
        // segment 1, at its end.
        var k = Math.Clamp((int)Math.Floor(a * count), 0, count - 1);
        return PointOfSegment(k, a * count - k);
    }

    private Vector3 PointOfSegment(int k, float t)
    {
        var segment = _pathData[k];
        return segment.PointAlongPath(t);
    }

    /// <summary>
    /// Keeps the target's own Z; that of the point is not applied.
    /// </summary>
    private static void MoveTo(Node target, Vector3 point) =>
        target.Position = new Vector3(point.X, point.Y, target.Position.Z);
}
