namespace Orvane.Core;

/// <summary>Where the trusted wall clock takes the current time from.</summary>
public enum EnumWallClockMode
{
    Unknown = 0,
    TrustLocalTime = 1,
    SessionScopedMonotonic = 2,
    LocalCachedMonotonic = 3,
    RemoteSyncedMonotonic = 4,
}
