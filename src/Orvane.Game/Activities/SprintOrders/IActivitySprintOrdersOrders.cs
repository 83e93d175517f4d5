using Orvane.Schema;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>What the sprint order source asks of the sprint event: whether its timed order may start, and how.</summary>
public interface IActivitySprintOrdersOrders
{
    ProtoActivitySprintOrdersPart Proto { get; }

    ConfSprintOrdersStage CurrentStage { get; }

    bool CanModifyOrder();

    long GetOrderDuration();
}
