namespace Orvane.Records;

/// <summary>How a record is laid out in MessagePack: a map of keys to values, or an array of values.</summary>
public enum MsgPackFormat
{
    AssocKeys = 1,
    Flattened = 2,
}
