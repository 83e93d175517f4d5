namespace Orvane.Rpc;

/// <summary>Why a call failed on the client side.</summary>
public enum ClientErrors
{
    None = 0,
    Exception = 1,
    Cancelled = 2,
    Timeout = 3,
    NoResponse = 4,
    Busy = 5,
    ConnectTimeout = 6,
}
