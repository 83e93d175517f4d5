using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Keeps the open orders and the generator's counters in the player's save.</summary>
public sealed class OrdersPersistent : IPersistent<DataGame>
{
    private readonly List<Order> _active = [];
    private DataOrderGeneration _generation;

    public IReadOnlyList<Order> Active => _active;

    /// <summary>The id the next new order gets; ids are never reused, so a saved order keeps its identity.</summary>
    public uint NextOrderId() => ++_generation.last_order_id;

    public void Add(Order order) => _active.Add(order);

    public bool Remove(Order order) => _active.Remove(order);

    public void Load(DataGame dataGame)
    {
        _active.Clear();
        _generation = dataGame.order_generation;
        // Only open orders come back; whole rows are kept, so nothing an order carries is lost over a restart.
        foreach (var data in dataGame.orders.Where(o => o.status == EnumOrderStatus.Active))
            _active.Add(new Order(data));
        var highest = _active.Count == 0 ? 0 : _active.Max(o => o.Id);
        _generation.last_order_id = Math.Max(_generation.last_order_id, highest);
    }

    public void Save(DataGame dataGame)
    {
        dataGame.order_generation = _generation;
        dataGame.orders = _active.Select(o => o.Data).ToList();
    }
}
