using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>What the main event's order source asks of the event: its stickers and their relinking.</summary>
public interface IActivityMainEventStickers
{
    IReadOnlyList<DataActivityMainEventOrderSticker> Stickers { get; }

    void CheckAndLinkStickers();
}

/// <summary>What the story order source asks of the story quest: whether its order may start, and which.</summary>
public interface IActivityStoryQuestOrder
{
    ConfOrder OrderConf { get; }

    bool CanCreateOrder();
}

/// <summary>What the chest order source asks of the chest event: to count and stamp a blank as a chest order.</summary>
public interface IActivitySpecialOrderChestOrders
{
    bool TryModifyOrder(OrderBlank blank);
}

/// <summary>What the sprint order source asks of the sprint event: whether its timed order may start, and how.</summary>
public interface IActivitySprintOrdersOrders
{
    ProtoActivitySprintOrdersPart Proto { get; }

    ConfSprintOrdersStage CurrentStage { get; }

    bool CanModifyOrder();

    long GetOrderDuration();
}
