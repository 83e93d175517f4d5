using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>A board item given as an extra prize of an order, with the sequence it was drawn from.</summary>
public readonly struct OrderPrizeM2Item(ProtoM2Item? proto, uint sequenceId)
{
    public static readonly OrderPrizeM2Item Empty = new(null, 0);

    public ProtoM2Item? Proto { get; } = proto;

    public uint SequenceId { get; } = sequenceId;

    public bool IsEmpty => Proto is null;
}

/// <summary>The prizes picked for one order.</summary>
public readonly struct OrderPrizeM2Items(uint orderId)
{
    public uint OrderId { get; } = orderId;

    public List<OrderPrizeM2Item> Items { get; } = [];

    public bool HasSequence(uint sequenceId)
    {
        foreach (var item in Items)
            if (item.SequenceId == sequenceId)
                return true;
        return false;
    }
}
