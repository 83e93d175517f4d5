using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Orders;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// Sits on an event's mark on an order card: when the order is delivered, the event's own resources among the
/// order's rewards fly from the mark to their counters, and the mark goes.
/// </summary>
public sealed class UIActivityOrderIconAnimation : Component, IInjectionTarget
{
    /// <summary>The seconds the card waits for the mark's flights to get under way.</summary>
    public const float Duration = 0.4f;

    public EnumActivityType _activityType;

    /// <summary>One icon for each reward instead of a burst of identical ones.</summary>
    public bool animSingleResource;

    [InjectOptional]
    private IActivityManager? _activityManager = null;

    [InjectOptional]
    private VfxManager? _vfxManager = null;

    /// <summary>Starts the flights of the order's event resources from <paramref name="from"/>; false when the event has none to fly.</summary>
    public bool TryStartAnimation(IFactory factory, Node from, Order order, out float duration)
    {
        duration = 0;
        if (
            _activityManager?.FindRunningActivityByType(_activityType)?.FindImplementation<IActivityResourceMap>()
            is not { } resources
        )
            return false;
        foreach (var reward in order.Rewards.ToArray())
        {
            if (!resources.IsResource(reward.proto_id) || resources.GetOrderVFX(reward.proto_id) is not { } path)
                continue;
            if (RewardsVFX.GetFlyTargetResolver(factory) is not { } resolver)
                return false;
            var start = from.Position;
            if (resolver.Resolve(reward.proto_id) is not { } target)
            {
                // A screen without a counter for the resource, as the board for gems, brings the counters up for it.
                from.SetActive(false);
                RewardsVFX
                    .FlyRewardsToOverlayCounters(
                        factory,
                        [reward],
                        start,
                        EnumRewardPathSourceType.Default,
                        EnumFlyRewardContext.OrderCompleted,
                        resolver.Token
                    )
                    .Forget();
                continue;
            }
            from.SetActive(false);
            if (animSingleResource)
                PlayVfx(reward, start, target, path, resolver.Token).Forget();
            else if (resolver.Transform is { IsDestroyed: false } parent)
                RewardsVFX
                    .AnimSeveralIdenticalResources(factory, reward, start, target, path.path, parent, resolver.Token)
                    .Forget();
        }
        duration = Duration;
        return true;
    }

    // The card leaves before its icons land, so a flight is bound to the screen it lands on, not to the mark.
    private async Task PlayVfx(
        ItemAmount reward,
        Vector3 from,
        IItemFlyTarget target,
        ConfStockVfxPath? path,
        CancellationToken token
    )
    {
        if (path is not { path.Length: > 0 } || target.TargetTransform is not { IsDestroyed: false } parent)
            return;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        var prms = new Assets.Params(Activate: true, Parent: parent, WorldPositionStays: true);
        var (cancelled, icon) = await Assets.RequestAsync(path.path, prms, cts).SuppressCancellation();
        if (cancelled || icon is null)
            return;
        if (token.IsCancellationRequested || target.TargetTransform is not { IsDestroyed: false } landing)
        {
            Assets.Release(icon);
            return;
        }
        target.TriggerFlyStart(reward.proto_id, reward.amount);
        if (icon.GetComponent<RewardVFXItem>() is not { } item || _vfxManager is null)
        {
            // An icon that cannot fly still lands, or its counter would hold the amount back.
            target.TriggerFlyFinish(reward.proto_id, reward.amount);
            Assets.Release(icon);
            return;
        }
        await item.Play(
            _vfxManager,
            from,
            landing,
            0,
            () => target.TriggerFlyFinish(reward.proto_id, reward.amount),
            token
        );
        // An icon that arrived has been taken out of the pool and destroyed by its own landing; only one stopped
        // on its way is still the pool's to take back.
        if (!icon.IsDestroyed && Assets.IsPooled(icon))
            Assets.Release(icon);
    }
}
