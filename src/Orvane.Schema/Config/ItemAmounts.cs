namespace Orvane.Schema;

/// <summary>A prototype id with a quantity, as reward and price code reads it from any amount-like record.</summary>
public interface IReadOnlyItemAmount
{
    uint ProtoId { get; }

    long Amount { get; }
}
