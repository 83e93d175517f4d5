namespace Orvane.Game.Orders;

/// <summary>Issues order and blank ids; the last one issued is saved, so ids are never reused.</summary>
public sealed class OrderIdGenerator(uint current)
{
    public uint Current { get; private set; } = current;

    public uint Next => ++Current;
}

/// <summary>A prepared order and the identifier of the order that must be completed before it may start.</summary>
public sealed class OrderPoolElement(Order order, string afterOrder)
{
    public Order Order { get; } = order;

    public string AfterOrder { get; } = afterOrder;
}

/// <summary>May this configured order start now.</summary>
public delegate bool CanStartOrderCb(Orvane.Schema.ConfOrder order);

/// <summary>A tap on one requested item of an order card.</summary>
public delegate void TaskItemClickEventHandler(TaskItem item);

/// <summary>An order card turned ready to deliver, or stopped being ready.</summary>
public delegate void OrderChangeStatusEventHandler(OrderViewModel model);
