using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Counters;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>
/// Sits on a screen and knows which of its counters and buttons each kind of reward lands on: resources on their
/// counters, board items on the way to the board, activity items on the fallback activity target.
/// </summary>
public sealed class ItemFlyTargetResolver : Component, IItemFlyTargetResolver, IInjectionTarget
{
    public MergeButtonWidget? _merge;
    public ItemAmountWidget? _money;
    public ItemAmountWidget? _energy;
    public ItemAmountWidget? _crystall;
    public ItemAmountWidget? _xpLevel;
    public XpWidget? _xp;
    public ItemFlyTarget? _activityItem;

    [Inject, NotCopied]
    private IConfigs? _configs = null;

    [Inject, NotCopied]
    private ConfStockMap? _stockMap = null;

    public Node? Transform => IsDestroyed ? null : Node;

    public CancellationToken Token => DestroyToken;

    public IItemFlyTarget? Resolve(IReadOnlyItemAmount itemAmount) => Resolve(itemAmount.ProtoId);

    /// <summary>The target of a prototype; an id that no record has is a configuration fault.</summary>
    public IItemFlyTarget? Resolve(uint protoId) =>
        GetFlyTarget(
            (_configs ?? throw new InvalidOperationException("[ItemFlyTargetResolver] was not injected")).Get<ConfBase>(
                protoId
            )
        );

    public void SetMergeItemsTarget(MergeButtonWidget? merge) => _merge = merge;

    public IItemFlyTarget? GetFlyTarget(ConfBase? itemConf) =>
        itemConf switch
        {
            null => null,
            ProtoInventoryItem item when StockTarget(item.id) is { } stock => stock,
            ProtoInventoryItem => null,
            ProtoM2Item or ProtoVipTicket => _merge is { IsDestroyed: false } ? _merge : null,
            ProtoActivityItem => Live(_activityItem),
            _ => null,
        };

    private IItemFlyTarget? StockTarget(uint id)
    {
        if (_stockMap is not { } map || id == 0)
            return null;
        if (id == map.crystal || id == map.crystal_paid)
            return Live(_crystall);
        if (id == map.money)
            return Live(_money);
        if (id == map.energy)
            return Live(_energy);
        if (id == map.xp_level)
            return Live(_xpLevel);
        if (id == map.xp)
            return _xp is { IsDestroyed: false } ? _xp : null;
        return null;
    }

    private static IItemFlyTarget? Live(Component? target) =>
        target is { IsDestroyed: false } and IItemFlyTarget flyTarget ? flyTarget : null;
}
