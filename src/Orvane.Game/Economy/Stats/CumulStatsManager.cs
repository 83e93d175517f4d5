/*
 * Maps inventory changes and completed purchases to counter types and passes them to the
 * registered listeners. The constructor hooks the instance to the inventory notifier and the event
 * bus, and Dispose undoes both. RubSpent travels through the double Notify and the other counters
 * through the long one; each overload silently drops types that belong to the other.
 */
using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Schema;

namespace Orvane.Game.Economy.Stats;

/// <summary>The counter a cumulative stats notification is for.</summary>
public enum EnumCumulStatType
{
    MoneyEarned = 0,
    OrdersCompleted = 1,
    PaidGemsEarned = 2,
    FreeGemsEarned = 3,
    PaidGemsSpent = 4,
    FreeGemsSpent = 5,
    EnergyEarned = 6,
    EnergySpent = 7,
    RubSpent = 8,
    PurchaseCount = 9,
    SessionsCount = 10,
}

/// <summary>Hears the counter notifications of the cumulative stats.</summary>
public interface ICumulStatsListener
{
    void Notify(EnumCumulStatType statType, long value);

    void Notify(EnumCumulStatType statType, double value);
}

/// <summary>Turns the player's earnings and spendings into counter notifications for its listeners.</summary>
public sealed class CumulStatsManager : IInventoryNotifier, IDisposable
{
    private readonly List<ICumulStatsListener> _listeners = [];
    private readonly IGameInventoryNotifier _inventoryNotifier;
    private readonly ConfStockMap _confStockMap;

    public CumulStatsManager(IGameInventoryNotifier inventoryNotifier, ConfStockMap confStockMap)
    {
        _inventoryNotifier = inventoryNotifier;
        _confStockMap = confStockMap;
        _inventoryNotifier.AddHandler(this);
        EventBus.Subscribe<BillingSuccessEvent>(OnBillingSuccess);
    }

    /// <summary>
    /// A listener added twice hears each notification twice, and one removal takes away just one of
    /// the two entries.
    /// </summary>
    public void AddListener(ICumulStatsListener listener) => _listeners.Add(listener);

    public void RemoveListener(ICumulStatsListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// A request without an offer still counts as a purchase, with a price of 0.
    /// </summary>
    private void OnBillingSuccess(BillingSuccessEvent e) => OnBillingSuccess(e.Request.Offer?.InternalPrice ?? 0);

    /// <summary>Counts one completed purchase and the money it took.</summary>
    public void OnBillingSuccess(double internalPrice)
    {
        // The literal 1 binds to the long overload and the double price to the other, which is
        // what lets both past the type filters.
        Notify(EnumCumulStatType.PurchaseCount, 1);
        Notify(EnumCumulStatType.RubSpent, internalPrice);
    }

    public void Notify(EnumCumulStatType statType, long value)
    {
        if (statType == EnumCumulStatType.RubSpent)
            return;
        // The copy lets a listener add or remove listeners while being notified; without it the
        // change would break the enumeration. One removed midway still hears the current
        // notification.
        foreach (var listener in _listeners.ToArray())
            listener.Notify(statType, value);
    }

    public void Notify(EnumCumulStatType statType, double value)
    {
        if (statType != EnumCumulStatType.RubSpent)
            return;
        foreach (var listener in _listeners.ToArray())
            listener.Notify(statType, value);
    }

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
    {
        // Ids that match no configured stock are ignored, and the first match wins, so one change
        // feeds at most one counter.
        if (protoId == _confStockMap.money)
            Notify(EnumCumulStatType.MoneyEarned, diff);
        else if (protoId == _confStockMap.energy)
            Notify(EnumCumulStatType.EnergyEarned, diff);
        else if (protoId == _confStockMap.crystal)
            Notify(EnumCumulStatType.FreeGemsEarned, diff);
        else if (protoId == _confStockMap.crystal_paid)
            Notify(EnumCumulStatType.PaidGemsEarned, diff);
    }

    public void OnInventorySpend(uint protoId, long diff, IInventory owner)
    {
        // Spent money has no counter, so it falls through uncounted.
        if (protoId == _confStockMap.energy)
            Notify(EnumCumulStatType.EnergySpent, diff);
        else if (protoId == _confStockMap.crystal)
            Notify(EnumCumulStatType.FreeGemsSpent, diff);
        else if (protoId == _confStockMap.crystal_paid)
            Notify(EnumCumulStatType.PaidGemsSpent, diff);
    }

    public void Dispose()
    {
        _inventoryNotifier.RemoveHandler(this);
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccess);
    }
}
