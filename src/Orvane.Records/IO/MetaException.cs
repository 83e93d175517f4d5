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
        : base(Name(err))
    {
        this.err = err;
    }

    public MetaException(MetaError err, string descr)
        : base(Name(err) + ": " + descr)
    {
        this.err = err;
    }

    /// <summary>The code's name as messages show it; readers of logs and peers match on these texts.</summary>
    public static string Name(MetaError err) =>
        err switch
        {
            MetaError.NONE => "NONE",
            MetaError.DATA_OVERFLOW => "DATA_OVERFLOW",
            MetaError.DATA_INSUFFICIENT => "DATA_INSUFFICIENT",
            MetaError.CONTAINER_FULL => "CONTAINER_FULL",
            MetaError.NO_DATA => "NO_DATA",
            MetaError.TYPE_MISMATCH => "TYPE_MISMATCH",
            MetaError.NO_KEY_VALUE => "NO_KEY_VALUE",
            MetaError.INVALID_STATE => "INVALID_STATE",
            MetaError.GENERIC => "GENERIC",
            _ => ((int)err).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
}
