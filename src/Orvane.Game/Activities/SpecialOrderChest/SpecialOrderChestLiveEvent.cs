/*
 * Joins the chest event to the game by building its order source from the shared order services
 * and by handing the developer menu calls on to SpecialOrderChestTweaks.
 */
using Orvane.Game.Orders;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.SpecialOrderChest;

/// <summary>The special order chests: its developer buttons.</summary>
[LiveEvent]
public sealed class SpecialOrderChestLiveEvent : ILiveEvent
{
    public int Order => 120;

    public int TweaksPlace => 6;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => SpecialOrderChestTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => SpecialOrderChestTweaks.AddLive(ti, ctx);

    /// <summary>
    /// One above the harbour rush's 41, whose order is meant to stand before the chests'; keep the
    /// two in this relation when changing either.
    /// </summary>
    public int OrdersPlace => 42;

    public IEnumerable<IOrdersSource> OrderSources(LiveEventOrders orders) =>
        [
            new ActivitySpecialOrderChestSource(
                orders.Configs,
                orders.Activities,
                orders.Blanks,
                orders.PoolLevels,
                orders.Settings,
                orders.MergeRule,
                orders.Difficulties,
                orders.TaskItems
            ),
        ];
}
