using Orvane.Core;

namespace Orvane.Game.Analytics;

/// <summary>The outcome of asking the device for its advertising id.</summary>
public enum EnumAdvertisingIdStatus
{
    UNKNOWN = 0,
    OK = 1,
    UNSUPPORTED_PLATFORM = 2,
    UNEXPECTED_ERROR = 3,
    UNEXPECTED_NATIVE_ERROR = 4,
    UNEXPECTED_PARSE_ERROR = 5,
    TOLV_FALLBACK_USED = 50,
    AD_TRACKING_LIMITED = 101,
    GMS_CONNECTION_FAILURE = 201,
    GMS_NOT_INSTALLED = 202,
    GMS_RECOVERABLE_ERROR = 203,
    GMS_WRONG_THREAD = 204,
    REQUEST_CANCELLED = 5000,
}

/// <summary>The device's advertising id, refreshed once per start, with the last good value kept.</summary>
public interface IAdvertisingIdentifier
{
    string LastKnownAdvertisingId { get; }

    EnumAdvertisingIdStatus LastKnownStatus { get; }

    Task Refresh();
}

/// <summary>What one request for the advertising id answered: the id (all zeroes for none) and how it went.</summary>
public sealed record AdsIdSummary(
    string advertisingId = UUIDConstant.AllZeroes,
    EnumAdvertisingIdStatus statusCode = EnumAdvertisingIdStatus.UNKNOWN
);

/// <summary>UUID texts that stand for "no id".</summary>
public static class UUIDConstant
{
    public const string AllZeroes = "00000000-0000-0000-0000-000000000000";

    public static bool IsDegenerateAdsId(string? id) => string.IsNullOrEmpty(id) || id == AllZeroes;
}

/// <summary>
/// The advertising identifier of a desktop: the platform has no advertising id, so every refresh records
/// that it is unsupported and the stored id stays the all-zero one.
/// </summary>
public sealed class AdvertisingIdentifier : IAdvertisingIdentifier, IDisposable
{
    private static readonly TaggedLogger _log = new("AdvertisingIdentifier", false);
    private readonly PrefString _lastKnown = new("AdvertisingIdentifier_LastKnown", UUIDConstant.AllZeroes);
    private readonly PrefInt _lastStatus = new(
        "AdvertisingIdentifier_LastStatus",
        (int)EnumAdvertisingIdStatus.UNKNOWN
    );
    private readonly CancellationTokenSource _shutdown = new();
    private bool _disposed;

    public string LastKnownAdvertisingId => _lastKnown.Get();

    public EnumAdvertisingIdStatus LastKnownStatus => (EnumAdvertisingIdStatus)_lastStatus.Get();

    public Task Refresh()
    {
        var summary = RequestAdsId();
        if (_shutdown.IsCancellationRequested)
        {
            _log.Debug("Shutdown requested.");
            return Task.CompletedTask;
        }
        Store(summary.advertisingId, summary.statusCode);
        return Task.CompletedTask;
    }

    /// <summary>A desktop has no advertising id to ask for: the answer is always that the platform lacks one.</summary>
    public static AdsIdSummary RequestAdsId()
    {
        _log.Debug("Ads id not supported on this platform");
        return new AdsIdSummary(statusCode: EnumAdvertisingIdStatus.UNSUPPORTED_PLATFORM);
    }

    /// <summary>Keeps the status; a degenerate id never replaces the last good one.</summary>
    public void Store(string? advertisingId, EnumAdvertisingIdStatus status)
    {
        _lastStatus.Update((int)status);
        if (UUIDConstant.IsDegenerateAdsId(advertisingId))
        {
            _log.Debug($"Not refreshing Ads, got degenerate value: '{advertisingId}' (status: {status})");
            return;
        }
        _log.Debug($"Refreshed Ads id: '{advertisingId}' (status: {status})");
        _lastKnown.Update(advertisingId!);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _shutdown.Cancel();
        _log.Debug("Dispose.");
    }
}
