namespace Orvane.Game.Orders;

/// <summary>The orders on the board and their archive, and the generation step that closes and starts orders.</summary>
public interface IOrderGenerator
{
    List<Order> PAZ { get; }

    List<Order> POZ { get; }

    List<Order> History { get; }

    OrderNotifications Notifications { get; }

    CanStartOrderCb? CanStartOrder { set; }

    bool IsStartedOrder(string identifier);

    bool IsCompletedOrder(string identifier);

    void Init();

    void Tick();

    void LoadOrders(List<Order> orders);

    void OnAddNewSpawner();

    void CheckFinishOrders();

    void ResetAll();

    void ResetCooldownPoz();

    void Destroy();

    void RemoveFromHistory(string identifier);

    void RemoveFromHistory(Order order);

    void SpoilOrder(Order order);
}
