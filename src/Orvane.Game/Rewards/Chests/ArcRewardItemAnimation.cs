using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Layout;

namespace Orvane.Game.Rewards.Chests;

/// <summary>Flies one item out of a chest along a Bezier arc, growing or shrinking on the way.</summary>
public sealed class ArcRewardItemAnimation : Component
{
    public BezierPathHolder? _pathHolder;
    public float duration = 0.5f;
    public Vector2 scaleFrom = new(0.3f, 0.3f);
    public Vector2 scaleTo = Vector2.One;
    public Curve scaleEase = Curve.Linear();

    [NotCopied]
    private Node? _trm;

    [NotCopied]
    private Node? _parent;

    [NotCopied]
    private BezierCubicPathData _path;

    /// <summary>Puts the item at the start of its arc, at its starting scale.</summary>
    public void Init()
    {
        _trm = Node;
        _parent = Node.Parent;
        if (_pathHolder is not null && _parent is not null)
            _path = _pathHolder.ToRelativePath(_parent);
        PlaceAt(0);
        SetScale(scaleFrom);
    }

    /// <summary>After the delay, flies the whole arc; a cancelled flight stops where the item is.</summary>
    public async Task Animate(float delay, CancellationToken cancellationToken)
    {
        if (_trm is null)
            Init();
        await Frames.DelayMilliseconds((int)(delay * 1000), cancellationToken).SuppressCancellation();
        if (cancellationToken.IsCancellationRequested)
            return;
        for (var elapsed = 0f; elapsed < duration; )
        {
            var u = Math.Clamp(elapsed / duration, 0, 1);
            PlaceAt(u);
            var e = Math.Clamp(scaleEase.Evaluate(u), 0, 1);
            SetScale(scaleFrom + (scaleTo - scaleFrom) * e);
            elapsed += World?.Time.DeltaTime ?? duration;
            await Frames.Next(cancellationToken).SuppressCancellation();
            if (cancellationToken.IsCancellationRequested)
                return;
        }
        PlaceAt(1);
        SetScale(scaleTo);
    }

    private void PlaceAt(float t)
    {
        if (_trm is null || _parent is null || _pathHolder is null)
            return;
        _trm.Position = _parent.TransformPoint(_path.PointAlongPath(t));
    }

    private void SetScale(Vector2 scale)
    {
        if (_trm is not null)
            _trm.LocalScale = new Vector3(scale.X, scale.Y, 1);
    }
}
