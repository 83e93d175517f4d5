/*
 * Moves one reward icon from its spawn point to its target and then disposes of it. Play awaits
 * each stage in turn: a staggered wait, the spawn animation, a short random hop, the trail, the
 * main flight and lastly Arrive. Since the token can be cancelled or the component destroyed
 * during an await, Play tests Stopped after each one before touching the scene again. Only a
 * flight that reaches Arrive calls onHit.
 */
using System.Numerics;
using Orvane.Content;
using Orvane.Engine;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Effects;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>
/// A flying reward icon: it appears at the start (staggered by its index), hops a little way off, then flies to its
/// target with a trail, calls back on arrival, shows a hit effect and removes itself once the trail has faded.
/// </summary>
public sealed class RewardVFXItem : AnimatorBase
{
    public string _trailVfx = "";
    public string _hitVfx = "";
    public float _tailLifespanAfterHittingTarget = 0.15f;
    public float _delayBeforeSpawn = 0.05f;
    public float _delayBeforeSpawnAdditional;
    public Vector3 PositionOffset;
    public AnimationSettings _animationSpawn = new();
    public MovementSettings _movementFromCenterSettings = new();
    public float Amplitude = 1;

    /// <summary>The hop's random ranges: horizontal factor from [x, y], vertical from [z, w].</summary>
    public Vector4 Direction = new(-1, 1, -1, 1);
    public float _delayBetweenMovements = 0.1f;
    public MovementSettings _movementToTargetSettings = new();

    /// <summary>
    /// Spawned under the icon's parent, not the icon, so it stays visible once the icon is hidden
    /// and needs its own removal.
    /// </summary>
    [NotCopied]
    private VFX? _tail;

    /// <summary>Runs the icon's whole flight; it ends quietly, without <paramref name="onHit"/>, when stopped early.</summary>
    public async Task Play(
        VfxManager vfxManager,
        Vector3 from,
        Node? target,
        int index,
        Action? onHit,
        CancellationToken token
    )
    {
        StopAll();
        ResetPosition();
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        // Depth comes from the target instead of the caller's point, so apart from PositionOffset
        // the icon starts in the target's plane.
        var start = (@from with { Z = target?.Position.Z ?? 0 }) + PositionOffset;
        var end = target?.Position ?? Vector3.Zero;
        if (!Node.IsDestroyed)
        {
            Node.Position = start;
            SetStartState(_animationSpawn);
        }
        // With the defaults, index 0 starts at once and index 6 after 0.05 * 6 = 0.3 seconds,
        // which spreads a burst out.
        if (await Wait(_delayBeforeSpawnAdditional + _delayBeforeSpawn * index, token) || Stopped(token))
            return;
        await PlayAnim(_animationSpawn, cts);
        if (Stopped(token))
            return;
        // An Amplitude of 0 makes hop equal start, so a copied reward widget flies straight from
        // where it stands.
        var hop =
            start + Amplitude * new Vector3(Random(Direction.X, Direction.Y), Random(Direction.Z, Direction.W), 0);
        await AnimMovement(_movementFromCenterSettings, start, start, hop, hop, cts);
        if (Stopped(token))
            return;
        await Wait(_delayBetweenMovements, token);
        if (Stopped(token) || Node.Parent is not { IsDestroyed: false } parent)
            return;
        _tail = await vfxManager.Spawn(_trailVfx, parent);
        if (Stopped(token))
        {
            RemoveTail();
            return;
        }
        // The target may have moved during the awaits above, so its position is read again; if it
        // was destroyed, the position read at the start still serves.
        if (target is { IsDestroyed: false })
            end = target.Position;
        await AnimMovement(_movementToTargetSettings, hop, hop, end, end, cts, _tail);
        if (Stopped(token))
        {
            RemoveTail();
            return;
        }
        await Arrive(vfxManager, onHit, token);
    }

    public void RemoveTail()
    {
        _tail?.RemoveThis();
        _tail = null;
    }

    private async Task Arrive(VfxManager vfxManager, Action? onHit, CancellationToken token)
    {
        onHit?.Invoke();
        Node.SetActive(false);
        if (Node.Parent is { IsDestroyed: false } parent)
        {
            // The icon can be destroyed while this loads, hence the check before its position is
            // read.
            var hit = await vfxManager.Spawn(_hitVfx, parent);
            if (hit is not null && !Node.IsDestroyed)
                hit.Node.Position = Node.Position;
        }
        if (_tailLifespanAfterHittingTarget > 0 && await Wait(_tailLifespanAfterHittingTarget, token))
            return;
        RemoveTail();
        if (Node.IsDestroyed)
            return;
        // Pooled icons go back through Assets; others, such as cloned widgets, are destroyed
        // directly.
        if (Assets.IsPooled(Node))
            Assets.Destroy(Node);
        else
            Node.Destroy();
    }

    private bool Stopped(CancellationToken token) => token.IsCancellationRequested || IsDestroyed;

    /// <summary>
    /// Without a World the midpoint is used: the default range -1 to 1 gives 0, so no hop.
    /// </summary>
    private float Random(float min, float max) => World?.VisualRandom.Range(min, max) ?? (min + max) / 2;
}
