using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Items;
using Orvane.M2;

namespace Orvane.Game.Board.Animation;

// Items flying off the board to a point on the screen, with their trail.
public partial class M2MainAnimator
{
    public IReadOnlyList<IM2ItemViewModel> StartMoveFromField(IReadOnlyList<M2Pos> cells)
    {
        var moving = new List<IM2ItemViewModel>(cells.Count);
        foreach (var cell in cells)
        {
            if (ViewAt(cell) is not { } view || ObjectOf(view) is not { } node)
                continue;
            var copy = view.Clone();
            Bind(copy, node);
            moving.Add(copy);
            view.SetViewObject(null);
        }
        return moving;
    }

    public float MoveFromField(IM2ItemViewModel view, Node? target, float delay)
    {
        if (ObjectOf(view as M2ItemViewModel) is not { } node)
            return 0;
        SetOnTopLayer(node);
        SetIsRequested(node, false);
        MoveFromFieldAnim(node, target, delay).Forget();
        if (target is null || target.IsDestroyed)
            return 0;
        return M2ItemAnimator.GetMovementDuration(_settings._movementFromField, node.Position, target.Position)
            + _settings._animFromField.TotalDuration()
            + delay;
    }

    private async Task MoveFromFieldAnim(Node node, Node? target, float delay)
    {
        if (node.IsDestroyed || Closed)
            return;
        var ms = (int)(delay * 1000);
        if (ms >= 1 && (await Frames.DelayMilliseconds(ms, _token).SuppressCancellation() || Closed))
            return;
        if (node.IsDestroyed)
            return;
        _sounds?.FlyItem();
        Play(
            node,
            _settings._animFromField,
            EnumM2ItemAnim.Destroy,
            _ =>
            {
                // With nowhere to fly, or nothing to fly with, the view has done its part once lifted.
                if (target is not { IsDestroyed: false } || GetM2ItemAnimator(node) is not { } animator)
                {
                    DestroyGO(node);
                    return;
                }
                // The lift becomes the start of the flight.
                if (animator.Target is { } visual)
                {
                    node.Position += visual.LocalPosition;
                    visual.LocalPosition = Vector3.Zero;
                }
                if (_settings._moveFromFieldVfx.Length > 0)
                    ShowProjectile(_settings._moveFromFieldVfx, node).Forget();
                MoveTowards(node, _settings._movementFromField, EnumM2ItemAnim.Destroy, target, () =>
                {
                    _sounds?.FlyEndItem();
                    DestroyGO(node);
                });
            },
            0
        );
    }

    private async Task ShowProjectile(string path, Node node)
    {
        if (Closed || _vfx is null || node.Parent is not { } parent)
            return;
        var effect = await _vfx.Spawn(path, parent);
        if (effect is null || Closed)
            return;
        while (!node.IsDestroyed && !effect.IsDestroyed && !effect.dead)
        {
            effect.Node.Position = node.Position;
            if (await Frames.Next(_token).SuppressCancellation())
                return;
        }
        if (!Closed)
            effect.RemoveThis();
    }
}
