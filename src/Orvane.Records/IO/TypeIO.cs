namespace Orvane.Records;

/// <summary>The kind of value a reader is positioned on.</summary>
public enum TypeIO
{
    Unknown = 0,
    I8 = 1,
    U8 = 2,
    I16 = 3,
    U16 = 4,
    I32 = 5,
    U32 = 6,
    U64 = 7,
    I64 = 8,
    Float = 9,
    Double = 10,
    String = 11,
    Raw = 12,
    Bool = 13,
    Nil = 14,
    Array = 15,
    Map = 16,
}
