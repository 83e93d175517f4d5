using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Events;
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

/// <summary>
/// Pays orders through one economics transaction inside an analytics economics context, so the inventory, the
/// listeners and the analytics see one change; every spend tests affordability first and changes nothing when it fails.
/// </summary>
public sealed class OrderResourceProvider(IEconomics economics, Analytic analytic) : IOrderResourceProvider
{
    public bool Spend(EnumOrderEconomicsContext context, uint protoId, long amount)
    {
        if (!economics.CanSpend(protoId, amount))
            return false;
        return context == EnumOrderEconomicsContext.OrderCompleted
            ? Spend<EventOrderCompleted>(protoId, amount)
            : Spend<EventDebug>(protoId, amount);
    }

    public void Add(EnumOrderEconomicsContext context, uint protoId, long amount) =>
        Add(context, [new ItemAmount { proto_id = protoId, amount = amount }]);

    public void Add(EnumOrderEconomicsContext context, List<ItemAmount> list)
    {
        if (context == EnumOrderEconomicsContext.OrderCompleted)
            Add<EventOrderCompleted>(list);
        else
            Add<EventDebug>(list);
    }

    public void Add(Order order, List<ItemAmount> list) => Add(EnumOrderEconomicsContext.OrderCompleted, list);

    private void Add<T>(List<ItemAmount> list)
        where T : AnalyticsEvent, IEconomicsEvent, new()
    {
        using var info = analytic.BeginEconomics<T>();
        using var transaction = economics.GetContext(info);
        foreach (var entry in list.ToArray())
            transaction.Add(entry.proto_id, entry.amount);
    }

    private bool Spend<T>(uint protoId, long amount)
        where T : AnalyticsEvent, IEconomicsEvent, new()
    {
        using var info = analytic.BeginEconomics<T>();
        using var transaction = economics.GetContext(info);
        return transaction.Spend(protoId, amount);
    }
}
