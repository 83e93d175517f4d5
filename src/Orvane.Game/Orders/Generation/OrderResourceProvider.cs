using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The economics context an order grant or spend is reported under.</summary>
public enum EnumOrderEconomicsContext
{
    OrderCompleted = 0,
    EventDebug = 1,
    StoryOrderCompleted = 2,
}

/// <summary>Pays order rewards and spends or grants single resources for the orders.</summary>
public interface IOrderResourceProvider
{
    bool Spend(EnumOrderEconomicsContext context, uint protoId, long amount);

    void Add(EnumOrderEconomicsContext context, uint protoId, long amount);

    void Add(EnumOrderEconomicsContext context, List<ItemAmount> list);

    void Add(Order order, List<ItemAmount> list);
}

/// <summary>A live-event part that reports the pay-out of an order it owns under an economics context of its own.</summary>
public interface IActivityOrderEconomicsPart
{
    /// <summary>True, with the context, when the part owns the order; the context must be disposable, and fires on disposal.</summary>
    bool TryGetOrderEconomics(Order order, out IEconomicsContextInfo? info);
}

/// <summary>An economics context of an order grant or spend; disposing it fires its analytics event.</summary>
public sealed class OrderEconomicsContext(IEconomicsContextInfo info, IDisposable owner)
    : IEconomicsContextInfo,
        IDisposable
{
    public IEconomicsContextInfo Info => info;

    public EnumContext Type => info.Type;

    public void TrackAddition(uint protoId, long amount) => info.TrackAddition(protoId, amount);

    public void TrackSpending(uint protoId, long amount) => info.TrackSpending(protoId, amount);

    public void AddSpendingSplitInfo(uint protoId, (uint protoId, long amount) pair) =>
        info.AddSpendingSplitInfo(protoId, pair);

    public void Dispose() => owner.Dispose();
}

/// <summary>
/// Pays orders through one economics transaction inside an analytics economics context, so the inventory, the
/// listeners and the analytics see one change; every spend tests affordability first and changes nothing when it fails.
/// A running live event may report the pay-out of its own order under its own context.
/// </summary>
public sealed class OrderResourceProvider(IEconomics economics, Analytic analytic, IActivityManager? activityManager)
    : IOrderResourceProvider
{
    public bool Spend(EnumOrderEconomicsContext context, uint protoId, long amount)
    {
        if (!economics.CanSpend(protoId, amount))
            return false;
        using var info = EnsureEconomicsContext(context);
        using var transaction = economics.GetContext(info);
        return transaction.Spend(protoId, amount);
    }

    public void Add(EnumOrderEconomicsContext context, uint protoId, long amount) =>
        Add(context, [new ItemAmount { proto_id = protoId, amount = amount }]);

    public void Add(EnumOrderEconomicsContext context, List<ItemAmount> list)
    {
        using var info = EnsureEconomicsContext(context);
        Grant(info, list);
    }

    public void Add(Order order, List<ItemAmount> list)
    {
        using var info = GetEconomicsContext(order);
        Grant(info, list);
    }

    /// <summary>A new analytics context: the order-completed event for completed orders, the debug event otherwise.</summary>
    public OrderEconomicsContext EnsureEconomicsContext(EnumOrderEconomicsContext context)
    {
        if (context == EnumOrderEconomicsContext.OrderCompleted)
        {
            var completed = analytic.BeginEconomics<EventOrderCompleted>();
            return new OrderEconomicsContext(completed, completed);
        }
        var debug = analytic.BeginEconomics<EventDebug>();
        return new OrderEconomicsContext(debug, debug);
    }

    /// <summary>The context of the first running event part that owns the order, else the order-completed one.</summary>
    public OrderEconomicsContext GetEconomicsContext(Order order)
    {
        if (activityManager is not null)
        {
            var parts = new List<IActivityOrderEconomicsPart>();
            activityManager.FillAllImplementations(parts);
            foreach (var part in parts)
                if (part.TryGetOrderEconomics(order, out var info) && info is IDisposable owner)
                    return new OrderEconomicsContext(info, owner);
        }
        return EnsureEconomicsContext(EnumOrderEconomicsContext.OrderCompleted);
    }

    private void Grant(OrderEconomicsContext info, List<ItemAmount> list)
    {
        using var transaction = economics.GetContext(info);
        foreach (var entry in list.ToArray())
            transaction.Add(entry.proto_id, entry.amount);
    }
}

/// <summary>Prices every order at one coin; for set-ups that need coins without the reward tables.</summary>
public sealed class FakeOrderRewardGenerator : IOrderRewardGenerator
{
    public long GetCoins(List<TaskItem> items) => 1;
}
