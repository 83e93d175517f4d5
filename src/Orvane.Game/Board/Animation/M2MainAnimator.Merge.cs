using System.Numerics;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Animation;

// Moves, swaps, merges and one item absorbed into another.
public partial class M2MainAnimator
{
    private readonly Dictionary<M2Pos, string> _mergeVfxOverrides = [];

    /// <summary>
    /// Carries the view at <paramref name="from"/> to <paramref name="to"/>; a view standing there goes the other
    /// way, so one call serves a move and a swap. The views change cells at once, the motion follows.
    /// </summary>
    public void Move(M2Pos from, M2Pos to)
    {
        var source = ViewAt(from);
        if (ObjectOf(source) is not { } moving)
            return;
        if (from != to && ViewAt(to) is { } target)
        {
            var other = ObjectOf(target);
            Bind(source, other);
            Bind(target, moving);
            if (other is not null)
                MoveToCell(other, from);
        }
        MoveToCell(moving, to);
    }

    private void MoveToCell(Node node, M2Pos to)
    {
        GetM2ItemAnimator(node)?.StopAll();
        SetOnTopLayer(node);
        StraightTo(node, to, _settings._movementToCell, EnumM2ItemAnim.Move, () =>
        {
            BackToItems(node);
            PlayIdleAnimation(EnumM2FieldLayer.Items, to);
        });
    }

    public void MergeStart(M2Pos from, M2Pos to)
    {
        var fromView = ViewAt(from);
        var toView = ViewAt(to);
        if (ObjectOf(fromView) is not { } fromObject || ObjectOf(toView) is not { } toObject)
            return;
        Release(toObject, toView!);
        Release(fromObject, fromView!);
        var fromOwn = GetM2ItemAnimator(fromObject)?.Merge;
        var toOwn = GetM2ItemAnimator(toObject)?.Merge;
        if (fromOwn is not null || toOwn is not null)
            _mergeVfxOverrides[to] = "";
        Play(fromObject, fromOwn ?? _settings._animMergeFrom, EnumM2ItemAnim.Destroy, Destroy, 0);
        Play(toObject, toOwn ?? _settings._animMergeTo, EnumM2ItemAnim.Destroy, Destroy, 0);
        // After the plays: a play stops every run of its animator, the movement too.
        SetOnTopLayer(fromObject);
        StraightTo(fromObject, to, _settings._movementMerge, EnumM2ItemAnim.Destroy, null);
        if (ItemAt(to) is { } item)
            _sounds?.Merge(item);
    }

    public void MergeEnd(M2Pos pos)
    {
        if (ViewAt(pos) is not { } view)
            return;
        var node = ObjectOf(view);
        if (_mergeVfxOverrides.Remove(pos, out var vfx))
            Play(node, _settings._animMergeEnd, EnumM2ItemAnim.Idle, IdleAt(pos), vfx);
        else
            Play(node, _settings._animMergeEnd, EnumM2ItemAnim.Idle, IdleAt(pos), view.Level.Value);
        if (GetM2ItemAnimator(node) is { } animator)
        {
            if (animator.Target is { } target)
                target.LocalScale = new Vector3(0, 1, 1);
            animator.Node.LocalScale = Vector3.One;
        }
    }

    public void Concat(M2Pos from, M2Pos to)
    {
        var fromView = ViewAt(from);
        if (ObjectOf(fromView) is not { } node)
            return;
        Release(node, fromView!);
        Play(
            node,
            _settings._animConcat,
            EnumM2ItemAnim.Destroy,
            gone =>
            {
                DestroyGO(gone);
                if (ViewAt(to) is { } view && ItemAt(to) is { IsEmpty: false } item)
                    _fieldView?.SyncItemViewModel(view, item, to);
            },
            0
        );
        StraightTo(node, to, _settings._movementMerge, EnumM2ItemAnim.Destroy, null);
    }
}
