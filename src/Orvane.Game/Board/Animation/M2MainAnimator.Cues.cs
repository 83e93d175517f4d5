using Orvane.Engine;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Animation;

// What a cell shows without an item coming or going: hints, cooldowns, hits, highlights and taps on blocks.
public partial class M2MainAnimator
{
    public void Hint(M2Pos from, M2Pos to, float duration)
    {
        if (ItemAt(EnumM2FieldLayer.Blocks, from) is not { } fromBlock)
            return;
        if (ItemAt(EnumM2FieldLayer.Blocks, to) is not { } toBlock)
            return;
        if (ViewAt(from) is not { } fromView || ViewAt(to) is not { } toView)
            return;
        if (fromView.IsMoving.Value || toView.IsMoving.Value)
            return;
        if (GetM2ItemAnimator(ObjectOf(fromView)) is not { } a || GetM2ItemAnimator(ObjectOf(toView)) is not { } b)
            return;
        a.StopAll();
        b.StopAll();
        a.Hint(_settings._animHint, GridPos(to), duration, fromBlock.IsEmpty || M2Extensions.IsMovable(fromBlock));
        b.Hint(_settings._animHint, GridPos(from), duration, toBlock.IsEmpty || M2Extensions.IsMovable(toBlock));
    }

    public void Stop(M2Pos pos) => AnimatorAt(EnumM2FieldLayer.Items, pos)?.StopAll();

    public void StartCooldown(M2Pos pos) => _sounds?.StartCooldown();

    public void EndCooldown(M2Pos pos) => _sounds?.EndCooldown();

    public void Hit(EnumM2FieldLayer layer, M2Pos pos) => HitAnim(layer, pos).Forget();

    public void Highlight(M2Pos pos)
    {
        if (Closed || ViewAt(pos) is not { } view)
            return;
        var path = _conf?.vfxs.target_generator_highlight.prefab ?? "";
        if (path.Length > 0)
            ShowVfx(path, ObjectOf(view), 0).Forget();
    }

    public void ClickBlock(M2Pos pos)
    {
        if (ObjectAt(EnumM2FieldLayer.Blocks, pos) is not { } node)
            return;
        if (node.GetComponentInChildren<UIM2RewardContainer>(includeInactive: true) is not { } container)
            return;
        if (container.Node.GetComponentInChildren<M2ItemAnimator>(includeInactive: true) is not { } reward)
            return;
        if (reward.Click is not { } click)
            return;
        Play(
            reward.Node,
            click,
            EnumM2ItemAnim.Click,
            _ =>
            {
                if (!reward.IsDestroyed && reward.Idle is { } idle)
                    Play(reward.Node, idle, EnumM2ItemAnim.Idle, null, 0);
            },
            0
        );
    }

    private int GetHitDelay(EnumM2FieldLayer layer, M2Pos pos)
    {
        if (ItemAt(layer, pos) is not { IsEmpty: false } item)
            return 0;
        return M2Extensions.GetComponent<M2RewardAboveBlock>(item) is null
            ? 0
            : (int)(_settings._delayBeforeHit * 1000);
    }

    private async Task HitAnim(EnumM2FieldLayer layer, M2Pos pos)
    {
        if (Closed)
            return;
        var delay = GetHitDelay(layer, pos);
        var cancelled =
            delay > 0
                ? await Frames.DelayMilliseconds(delay, _token).SuppressCancellation()
                : await Frames.Next(_token).SuppressCancellation();
        if (cancelled || Closed)
            return;
        if (ViewAt(layer, pos) is not { } view)
            return;
        if (view.HitVfx.Value is { Length: > 0 } hit)
        {
            _sounds?.Hit();
            ShowVfx(hit, ObjectOf(view), 0).Forget();
        }
        if (ItemAt(layer, pos) is { IsEmpty: false } item)
            _fieldView?.SyncItemViewModel(view, item, pos);
        else if (ObjectOf(view) is { } node)
        {
            // The hit cleared the cell: its view leaves the way a deleted item's does.
            Release(node, view);
            Play(node, _settings._animDelete, EnumM2ItemAnim.Destroy, Destroy, 0);
        }
    }
}
