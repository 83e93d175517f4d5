using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Layout;

/// <summary>
/// Shrinks a panel, about its pivot, until it and what hangs off its edges (a title ribbon, a close button) lie in its
/// parent's box less the margins: a tall sheet on a short or wide screen keeps the top bar in sight and its buttons on
/// the screen. A panel that fits is left at its own size. The scale an opening or closing clip gives it is kept and
/// multiplied, so the clips play as they were drawn.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class FitInFrame : Component
{
    /// <summary>The room kept free above the panel, in canvas units: the height of the screen's top bar.</summary>
    public float Top { get; set; } = 150;

    public float Bottom { get; set; } = 30;

    public float Sides { get; set; } = 20;

    /// <summary>The least the panel is shrunk to, however little room there is.</summary>
    public float Smallest { get; set; } = 0.5f;

    /// <summary>The share of its own size the panel is drawn at now to fit; 1 when it fits as it is.</summary>
    public float Fit { get; private set; } = 1;

    [NotCopied]
    private float _applied = float.NaN;

    [NotCopied]
    private float _base = 1;

    protected override void OnLateUpdate()
    {
        var scale = Node.LocalScale.X;
        // A scale this component did not set came from a clip or a tween: it is the one to multiply.
        if (float.IsNaN(_applied) || MathF.Abs(scale - _applied) > 1e-5f)
            _base = scale;
        if (_base <= 0 || Measure(scale) is not { } fit)
            return;
        Fit = fit;
        var wanted = _base * fit;
        if (MathF.Abs(wanted - scale) > 1e-5f)
            Node.LocalScale = new Vector3(wanted, wanted, Node.LocalScale.Z);
        _applied = wanted;
    }

    // The scale at which the panel's outline, as it would be at its own size, meets the frame's nearest edge.
    private float? Measure(float scale)
    {
        if (Node.Parent?.GetComponent<RectTransform>() is not { } parent || scale <= 0)
            return null;
        var box = parent.WorldRect;
        var units = parent.Rect.Height > 0 ? box.Height / parent.Rect.Height : 0;
        if (units <= 0)
            return null;
        var frame = Rect.FromMinMax(
            new Vector2(box.X + Sides * units, box.Y + Bottom * units),
            new Vector2(box.XMax - Sides * units, box.YMax - Top * units)
        );
        var pivot = Node.Position.AsVector2();
        var outline = Outline();
        var low = pivot + (outline.Min - pivot) / scale;
        var high = pivot + (outline.Max - pivot) / scale;
        var fit = 1f;
        fit = Math.Min(fit, Room(frame.XMax - pivot.X, high.X - pivot.X));
        fit = Math.Min(fit, Room(pivot.X - frame.X, pivot.X - low.X));
        fit = Math.Min(fit, Room(frame.YMax - pivot.Y, high.Y - pivot.Y));
        fit = Math.Min(fit, Room(pivot.Y - frame.Y, pivot.Y - low.Y));
        return Math.Max(Smallest, fit);
    }

    private static float Room(float room, float reach) => reach <= 0 ? 1 : Math.Max(0, room) / reach;

    // The panel's own box and its shown children's, which may reach past it.
    private Rect Outline()
    {
        var outline = Node.GetComponent<RectTransform>()!.WorldRect;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            var r = rect.WorldRect;
            if (r.Width > 0 && r.Height > 0)
                outline = Rect.FromMinMax(Vector2.Min(outline.Min, r.Min), Vector2.Max(outline.Max, r.Max));
        }
        return outline;
    }
}
