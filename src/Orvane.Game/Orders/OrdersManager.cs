using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Events;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// The board's end of the orders: keeps the strip full, marks which orders the board can serve, and turns a
/// confirmed order into items taken off the board and coins paid.
/// </summary>
public sealed class OrdersManager(
    OrdersPersistent orders,
    OrderGenerator generator,
    M2FieldItem field,
    IM2Animator? animator,
    IEconomics economics,
    Analytic analytic,
    uint coinId
)
{
    /// <summary>The level the order tables are read at; the player's progression does not feed it yet.</summary>
    public uint PazLevel { get; set; }

    public IReadOnlyList<Order> Orders => orders.Active;

    public event Action<Order>? OrderStarted;

    public event Action<Order>? OrderCompleted;

    public event Action<IReadOnlyList<Order>>? ProgressChanged;

    /// <summary>Raised with the freed cells once an order's items are off the board, before its card goes.</summary>
    public event Action<Order, IReadOnlyList<M2Pos>>? OnCompleteOrder;

    /// <summary>Tops the strip up and refreshes readiness; called every board frame.</summary>
    public void Tick()
    {
        Fill();
        Refresh();
    }

    /// <summary>Completes a ready order: false, and nothing taken or paid, when the board no longer holds its items.</summary>
    public bool Complete(Order order)
    {
        if (!orders.Active.Contains(order) || order.Status != EnumOrderStatus.Active)
            return false;
        var cells = OrderFieldMatch.Find(field, order.Tasks);
        if (cells.Count != order.Tasks.Count || cells.Any(c => c.IsNone()))
            return false;
        order.SetStatus(EnumOrderStatus.Complete);
        foreach (var cell in cells)
            field.ClearAt(EnumM2FieldLayer.Items, cell);
        // Whoever shows the delivery takes the item views; without one they simply shrink away.
        if (OnCompleteOrder is { } show)
            show(order, cells);
        else
            foreach (var cell in cells)
                animator?.Delete(cell);
        PayReward(order);
        order.SetStatus(EnumOrderStatus.Finish);
        orders.Remove(order);
        OrderCompleted?.Invoke(order);
        // The items just taken may have served other orders too; check them all again before anyone can tap.
        Tick();
        return true;
    }

    private void PayReward(Order order)
    {
        using var info = analytic.BeginEconomics<EventOrderCompleted>();
        using var transaction = economics.GetContext(info);
        transaction.Add(coinId, order.Coins);
    }

    private void Fill()
    {
        while (orders.Active.Count < generator.PoolSize(PazLevel))
        {
            var id = orders.NextOrderId();
            if (generator.Create(id, PazLevel, id) is not { } order)
                return;
            orders.Add(order);
            OrderStarted?.Invoke(order);
        }
    }

    private void Refresh()
    {
        var changed = new List<Order>();
        foreach (var order in orders.Active)
        {
            var cells = OrderFieldMatch.Find(field, order.Tasks);
            if (order.SetReady(cells.Select(c => !c.IsNone()).ToArray()))
                changed.Add(order);
        }
        if (changed.Count > 0)
            ProgressChanged?.Invoke(changed);
    }
}
