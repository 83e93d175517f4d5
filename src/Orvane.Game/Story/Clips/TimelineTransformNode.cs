using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Story.Clips;

/// <summary>Places the target, mirrored or not, and sets the sorting order of its first sprite.</summary>
public sealed class TimelineTransformNode : TimelineNode
{
    private static readonly Vector3 flipScale = new(-1, 1, 1);
    private static readonly Vector3 defaultScale = Vector3.One;

    public Vector3 Position;
    public bool Flip;
    public int SortingOrder;

    protected override void OnEnterAction()
    {
        var target = Target!;
        target.LocalScale = Flip ? flipScale : defaultScale;
        target.Position = Position;
        if (target.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
            sprite.SortingOrder = SortingOrder;
    }
}
