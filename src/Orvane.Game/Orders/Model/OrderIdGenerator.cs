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
