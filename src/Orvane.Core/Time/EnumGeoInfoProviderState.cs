namespace Orvane.Core;

/// <summary>Whether the geo and server-time lookup may start, is waiting out its pause, or is running.</summary>
public enum EnumGeoInfoProviderState
{
    Idle = 0,
    WaitTimeout = 1,
    Busy = 2,
}
