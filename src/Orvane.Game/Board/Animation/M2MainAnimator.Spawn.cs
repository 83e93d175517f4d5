using System.Numerics;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Animation;

// Items appearing: in place, from a screen position, out of a generator, an item or a booster, or as a conversion's result.
public partial class M2MainAnimator
{
    public void Spawn(M2Pos pos)
    {
        _sounds?.SpawnFromUIPos();
        Play(pos, _settings._animSpawn, EnumM2ItemAnim.Spawn, IdleAt(pos));
        GrowFromNothing(pos, new Vector3(0, 0, 1));
    }

    private void GrowFromNothing(M2Pos pos, Vector3 targetScale)
    {
        if (AnimatorAt(EnumM2FieldLayer.Items, pos) is not { } animator)
            return;
        if (animator.Target is { } target)
            target.LocalScale = targetScale;
        animator.Node.LocalScale = Vector3.One;
    }

    public void AttachFromUIPos(M2Pos pos)
    {
        FastSpawn(EnumM2FieldLayer.Items, pos);
        Play(pos, _settings._animAttachFromUIPos, EnumM2ItemAnim.Spawn, IdleAt(pos));
    }

    public void SpawnFromUIPos(M2Pos pos, Vector3 start)
    {
        if (_settings.IsDestroyed || _fieldView is null)
            return;
        FastSpawn(EnumM2FieldLayer.Items, pos);
        if (ObjectAt(pos) is not { } node)
            return;
        SetOnTopLayer(node);
        node.LocalPosition = new Vector3(start.X, start.Y, GridPos(pos).Z);
        StraightTo(node, pos, _settings._movementSpawnFromUIPos, EnumM2ItemAnim.Spawn, () =>
        {
            if (_settings.IsDestroyed || node.IsDestroyed)
                return;
            _sounds?.SpawnFromUIPos();
            BackToItems(node);
            Play(node, _settings._animSpawnFromUIPos, EnumM2ItemAnim.Spawn, IdleAt(pos), 0);
            RemoveWrapperBlocker(pos).Forget();
        });
    }

    public void SpawnFromGenerator(M2Pos from, M2Pos to)
    {
        FastSpawn(EnumM2FieldLayer.Items, to);
        if (ObjectAt(to) is not { } node)
            return;
        if (ItemAt(to) is { } item)
            _sounds?.SpawnFromGenerator(item);
        SetOnTopLayer(node);
        ArcTo(node, from, to, _settings._movementSpawnFromGenerator, EnumM2ItemAnim.Spawn, () =>
        {
            if (node.IsDestroyed)
                return;
            _sounds?.Spawn();
            BackToItems(node);
            Play(node, _settings._animSpawnFromGenerator, EnumM2ItemAnim.Idle, IdleAt(to), 0);
            RemoveWrapperBlocker(to).Forget();
        });
    }

    public void SpawnFromItem(M2Pos from, M2Pos to)
    {
        FastSpawn(EnumM2FieldLayer.Items, to);
        if (ObjectAt(to) is not { } node)
            return;
        SetOnTopLayer(node);
        ArcTo(node, from, to, _settings._movementSpawnFromGenerator, EnumM2ItemAnim.Spawn, () =>
        {
            if (node.IsDestroyed)
                return;
            _sounds?.Spawn();
            BackToItems(node);
            var landing = GetM2ItemAnimator(node)?.SpawnFromGenerator ?? _settings._animSpawnFromGenerator;
            Play(node, landing, EnumM2ItemAnim.Spawn, IdleAt(to), 0);
            RemoveWrapperBlocker(to).Forget();
        });
    }

    public void SpawnFromBooster(M2Pos from, M2Pos to)
    {
        if (ObjectAt(to) is not { } node)
            return;
        if (ItemAt(to) is { } item)
            _sounds?.SpawnFromGenerator(item);
        SetOnTopLayer(node);
        ArcTo(node, from, to, _settings._movementSpawnFromBooster, EnumM2ItemAnim.Spawn, () =>
        {
            if (node.IsDestroyed)
                return;
            _sounds?.Spawn();
            BackToItems(node);
            Play(node, _settings._animSpawnFromBooster, EnumM2ItemAnim.Spawn, IdleAt(to), 0);
        });
    }

    public void ConvertTo(M2Pos pos)
    {
        FastSpawn(EnumM2FieldLayer.Items, pos);
        if (ObjectAt(pos) is not { } node)
            return;
        node.SetAsFirstSibling();
        _sounds?.Spawn();
        Play(node, _settings._animConvertTo, EnumM2ItemAnim.Spawn, IdleAt(pos), 0);
    }

    private int DelayBeforeRemoveWrapperBlocker(M2Pos pos) =>
        ObjectAt(pos)?.GetComponent<M2ItemWrapperAnimatior>() is { } wrapper
            ? (int)MathF.Ceiling(wrapper.LifeTime * 1000)
            : 0;

    private async Task RemoveWrapperBlocker(M2Pos pos)
    {
        if (Closed)
            return;
        if (ItemAt(pos) is not { IsEmpty: false, Proto: ProtoM2ItemWrapper })
            return;
        var delay = DelayBeforeRemoveWrapperBlocker(pos);
        if (delay >= 1 && (await Frames.DelayMilliseconds(delay, _token).SuppressCancellation() || Closed))
            return;
        if (ItemAt(pos) is { IsEmpty: false, Proto: ProtoM2ItemWrapper } item)
            M2Extensions.RemoveAllComponents<M2ItemWrapperBlocker>(item);
    }
}
