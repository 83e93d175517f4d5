namespace Orvane.Quillon;

/// <summary>The payload codecs of the event pipeline; the value is also a record's codec byte.</summary>
public enum SerializerCodec
{
    NONE = 0,
    JSON = 1,
    XML = 2,
    NIMBRA = 3,
    MSGPACK = 4,
}
