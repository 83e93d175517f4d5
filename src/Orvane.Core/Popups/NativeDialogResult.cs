namespace Orvane.Core;

/// <summary>How a native two-button dialog ended.</summary>
public enum NativeDialogResult
{
    YES = 0,
    NO = 1,
    NEUTRAL = 2,
    ERROR = 3,
    TIMEOUT = 4,
    CLOSED = 5,
}
