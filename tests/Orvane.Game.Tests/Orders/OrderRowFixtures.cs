using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>Cards put into the board's order row by tests that need the row longer than the screen.</summary>
internal static class OrderRowFixtures
{
    /// <summary>
    /// Adds <paramref name="count"/> copies of the row's first order under new ids, each carrying
    /// <paramref name="tokens"/> of the main event's token, which ranks its card before the events' own.
    /// </summary>
    public static void CrowdWithTokens(OrdersView strip, int count, int tokens)
    {
        var first = strip.SortedOrders[0];
        for (var i = 0; i < count; i++)
        {
            var order = new Order
            {
                Id = (uint)(9000 + i),
                Status = EnumOrderStatus.Active,
                Type = EnumOrderType.Generated,
                Priority = first.Priority,
                Character = first.Character,
                Tasks = [new TaskItem(first.Tasks[0].Proto)],
            };
            order.AddReward(new ItemAmount { proto_id = OrderRewardGenerator.MAIN_EVENT_TOKEN_ID, amount = tokens });
            strip.NewItemView(order);
        }
    }
}
