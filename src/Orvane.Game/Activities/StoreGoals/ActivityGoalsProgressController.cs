using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Payments;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>
/// Turns game events into goal progress for the parts of its activity that take it: merges and multiplied
/// generations count as merges, delivered orders as orders (and their main event tokens as likes), purchases,
/// items gained and spent. Money is counted at its grant, so that some grants can be left out; every other item when
/// the inventory reports it. Nothing counts while the week is over.
/// </summary>
[ActivityPart(typeof(ProtoActivityGoalsProgressController))]
public sealed class ActivityGoalsProgressController
    : IActivityPart,
        IDisposable,
        IActivityInventoryNotifierPart,
        IActivityM2MergedDelegate,
        IActivityM2GeneratorCreateItemDelegate,
        IOrderCompletedDelegate,
        IActivityItemAddHandler
{
    private readonly ProtoActivityGoalsProgressController _proto;
    private readonly OrdersPersistent _ordersPersistent;
    private ActivityFinish? _activityFinish;
    private List<IAddGoalProgress> _goalTrackers = [];
    private IOrderGenerator? _generator;

    public ActivityGoalsProgressController(
        IActivity activity,
        ProtoActivityGoalsProgressController proto,
        OrdersPersistent ordersPersistent
    )
    {
        Activity = activity;
        _proto = proto;
        _ordersPersistent = ordersPersistent;
        EventBus.Subscribe<BillingSuccessEvent>(OnBillingSuccessEvent);
        AttachToOrders();
    }

    public IActivity Activity { get; }

    public bool IsEnabled => _activityFinish is { IsTimeExpired.Value: false };

    public void Setup()
    {
        _activityFinish = Activity.FindImplementation<ActivityFinish>();
        _goalTrackers = Activity.FindAllImplementations<IAddGoalProgress>();
    }

    public void Tick() => AttachToOrders();

    public void Dispose()
    {
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccessEvent);
        _generator?.Notifications.Remove(this);
        _generator = null;
    }

    public void OnM2Merged(M2Pos from, M2Pos to) => Add(GoalType.ITEMS_MERGE, 1);

    public void OnM2GeneratorCreateItem(IM2Item generator, IM2Item item, int multiplier, M2Pos to, ItemAmount cost)
    {
        if (multiplier > 1)
            Add(GoalType.ITEMS_MERGE, multiplier - 1);
    }

    public void OnOrderCompleted(Order order)
    {
        Add(GoalType.ORDERS_COMPLETE, 1);
        Add(GoalType.LIKES_COLLECT, order.GetRewardAmount(OrderRewardGenerator.MAIN_EVENT_TOKEN_ID));
    }

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
    {
        if (!_proto.money_goal_item.Contains(protoId))
            Add(GoalType.ITEM_COLLECT, diff, protoId);
    }

    public void OnInventorySpend(uint protoId, long diff, IInventory owner) => Add(GoalType.ITEM_SPEND, diff, protoId);

    public bool CanAddTransaction(uint protoId) => IsEnabled && _proto.money_goal_item.Contains(protoId);

    /// <summary>Counts the money and lets it go on to the inventory.</summary>
    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (
            CanAddTransaction(protoId)
            && !(context.ContextInfo is { } info && _proto.money_goal_ignore_context.Contains(info.Type))
        )
            Add(GoalType.ITEM_COLLECT, amount, protoId);
        return false;
    }

    private void OnBillingSuccessEvent(BillingSuccessEvent message)
    {
        if (message.Request.Result == EnumBillingPaymentResult.OK)
            Add(GoalType.MAKE_IN_APP_PURCHASE, 1);
    }

    private void Add(GoalType type, long amount, uint? protoId = null)
    {
        if (!IsEnabled)
            return;
        var value = (int)Math.Clamp(amount, int.MinValue, int.MaxValue);
        foreach (var tracker in _goalTrackers)
            tracker.AddGoalProgress(type, value, protoId);
    }

    // The orders are made again at every load of the game: the listener follows the generator of now.
    private void AttachToOrders()
    {
        if (_ordersPersistent.Generator is not { } generator || ReferenceEquals(generator, _generator))
            return;
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
    }
}
