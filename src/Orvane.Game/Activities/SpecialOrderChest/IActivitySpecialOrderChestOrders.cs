using Orvane.Game.Orders;

namespace Orvane.Game.Activities.SpecialOrderChest;

/// <summary>What the chest order source asks of the chest event: to count and stamp a blank as a chest order.</summary>
public interface IActivitySpecialOrderChestOrders
{
    bool TryModifyOrder(OrderBlank blank);
}
