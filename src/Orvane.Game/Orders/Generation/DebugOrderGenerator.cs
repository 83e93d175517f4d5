/*
 * Moves prepared orders from a pool to the running list and from there to History. Tick drives
 * this and does nothing until Init has been called. It closes completed orders first and starts
 * pool orders second, so an order and its successor can change over within one Tick. Completing,
 * finishing and spoiling share Close, which does the move, and differ in the notification raised
 * after it.
 */
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// A development order generator: instead of drawing orders it starts prepared ones from a fixed pool, each once the
/// order named before it is completed. No candidate chain, no timers, no cooldowns; the shown and the generated
/// orders are one list.
/// </summary>
public sealed class DebugOrderGenerator(IOrderRewardGenerator rewardGenerator) : IOrderGenerator
{
    private readonly List<Order> _orders = [];
    private readonly List<OrderPoolElement> _pool = [];
    private bool _initialized;

    public List<Order> PAZ => _orders;

    public List<Order> POZ => _orders;

    public List<Order> History { get; } = [];

    public OrderNotifications Notifications { get; private set; } = new();

    public CanStartOrderCb? CanStartOrder { get; set; }

    public void UsePool(List<OrderPoolElement> pool) => _pool.AddRange(pool);

    public bool IsStartedOrder(string identifier) => _orders.Exists(o => o.Identifier == identifier);

    public bool IsCompletedOrder(string identifier) => History.Exists(o => o.Identifier == identifier);

    public void Init() => _initialized = true;

    public void Tick()
    {
        if (!_initialized)
            return;
        // Runs backwards because CompleteOrder removes the order from the list being walked.
        for (var i = _orders.Count - 1; i >= 0; i--)
            if (_orders[i].Status == EnumOrderStatus.Complete)
                CompleteOrder(_orders[i]);
        // Also backwards, so RemoveAt shifts only elements already visited. As a result, ready
        // orders nearer the end of the pool start first and get the lower Ids.
        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            var element = _pool[i];
            var identifier = element.Order.Identifier;
            // An order already running or in History, for instance after LoadOrders, is not
            // started again but only dropped from the pool.
            if (!IsStartedOrder(identifier) && !IsCompletedOrder(identifier))
            {
                // The element stays in the pool until its predecessor is in History. If B follows
                // A, the first Tick starts A and keeps B; the Tick that closes A then starts B.
                if (element.AfterOrder.Length > 0 && !IsCompletedOrder(element.AfterOrder))
                    continue;
                StartOrder(element.Order);
            }
            _pool.RemoveAt(i);
        }
    }

    public void LoadOrders(List<Order> orders)
    {
        foreach (var order in orders)
        {
            if (order is null || order.IsEmpty)
                continue;
            if (order.Status == EnumOrderStatus.Finish)
                History.Add(order);
            else
            {
                _orders.Add(order);
                Notifications.OnOrderLoaded(order);
            }
        }
    }

    public void OnAddNewSpawner() { }

    public void CheckFinishOrders() { }

    public void ResetAll()
    {
        // FinishOrder puts each running order into History, so History can be cleared only
        // afterwards.
        for (var i = _orders.Count - 1; i >= 0; i--)
            FinishOrder(_orders[i]);
        History.Clear();
        _pool.Clear();
    }

    public void ResetCooldownPoz() { }

    public void Destroy()
    {
        // The running orders are dropped without being closed: no finish notification is raised
        // and History stays as it is.
        Notifications?.Dispose();
        _orders.Clear();
        CanStartOrder = null;
    }

    public void RemoveFromHistory(string identifier) => History.RemoveAll(o => o.Identifier == identifier);

    public void RemoveFromHistory(Order order) => History.Remove(order);

    public void SpoilOrder(Order order) => FinishOrder(order);

    private void StartOrder(Order? order)
    {
        if (order is null)
            return;
        // One above the largest Id in History and the running list: 3 and 7 give 8, and with no
        // orders the first Id is 1. It is taken before the order joins _orders, so its own earlier
        // Id does not count.
        order.Id = 1 + History.Concat(_orders).Select(o => o.Id).DefaultIfEmpty(0u).Max();
        order.AddReward(
            new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = rewardGenerator.GetCoins(order.Tasks) }
        );
        order.Status = EnumOrderStatus.Active;
        // A fixed mark rather than a time: these orders never run out.
        order.Stime = 1;
        _orders.Add(order);
        Notifications.OnOrderStarted(order);
    }

    private void CompleteOrder(Order order)
    {
        Close(order);
        Notifications.OnOrderCompleted(order);
    }

    private void FinishOrder(Order order)
    {
        Close(order);
        Notifications.OnOrderFinished(order);
    }

    private void Close(Order order)
    {
        order.Ctime = 1;
        // Has to read Status before the next line overwrites it. A generated order closed while
        // Active is spoiled; one closed as Complete is not.
        order.IsSpoiled = order.Type == EnumOrderType.Generated && order.Status != EnumOrderStatus.Complete;
        order.Status = EnumOrderStatus.Finish;
        _orders.Remove(order);
        History.Add(order);
    }
}
