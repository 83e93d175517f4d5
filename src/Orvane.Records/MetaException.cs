namespace Orvane.Records;

/// <summary>Codes of encoding and decoding failures.</summary>
public enum MetaError
{
    NONE = 0,
    DATA_OVERFLOW = 1,
    DATA_INSUFFICIENT = 2,
    CONTAINER_FULL = 3,
    NO_DATA = 4,
    TYPE_MISMATCH = 5,
    NO_KEY_VALUE = 6,
    INVALID_STATE = 7,
    GENERIC = 10,
}

/// <summary>The failure of a record encoding or decoding pass.</summary>
public class MetaException : Exception
{
    public readonly MetaError err;

    public MetaException(MetaError err)
        : base(err.ToString())
    {
        this.err = err;
    }

    public MetaException(MetaError err, string descr)
        : base(err + ": " + descr)
    {
        this.err = err;
    }
}
