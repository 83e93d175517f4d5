using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;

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

/// <summary>The engine's own request for the advertising id, where the platform offers one.</summary>
public interface IAdvertisingIdRequest
{
    /// <summary>Starts the request; false when the platform has none. The callback gets the id, whether tracking
    /// is enabled, and an error text.</summary>
    bool Request(Action<string?, bool, string?> callback);
}

/// <summary>The game's own Android utility that answers the id with its status as JSON.</summary>
public interface IAdvertisingIdNative
{
    string RetrieveAdvertisingIdSummary();
}

/// <summary>A platform without an advertising-id request of its own, as a desktop is.</summary>
public sealed class NoAdvertisingIdRequest : IAdvertisingIdRequest
{
    public bool Request(Action<string?, bool, string?> callback) => false;
}

/// <summary>The Android utility over the engine's Java bridge.</summary>
public sealed class AndroidAdvertisingIdNative(IAndroidBridge android) : IAdvertisingIdNative
{
    public string RetrieveAdvertisingIdSummary() =>
        android.CallStatic<string>("com.zembrook.utils.GoogleAdvertisingIdUtil", "retrieveAdvertisingIdSummary");
}

/// <summary>
/// Obtains the device's advertising id once per start and keeps the last good one: from the engine's request where
/// there is one, else on Android from the game's own utility, else the platform is recorded as unsupported. Every
/// failure ends in a status; a degenerate id never replaces a good one.
/// </summary>
public sealed class AdvertisingIdentifier : IAdvertisingIdentifier, IDisposable
{
    private static readonly TaggedLogger _log = new("AdvertisingIdentifier", false);
    private readonly PrefString _lastKnown = new("AdvertisingIdentifier_LastKnown", UUIDConstant.AllZeroes);
    private readonly PrefEnum<EnumAdvertisingIdStatus> _lastStatus = new(
        "AdvertisingIdentifier_LastStatus",
        EnumAdvertisingIdStatus.UNKNOWN
    );
    private readonly CancellationTokenSource _shutdown = new();
    private readonly IAdvertisingIdRequest _engine;
    private readonly IAdvertisingIdNative? _android;
    private bool _disposed;

    /// <param name="android">The native utility; given only on Android.</param>
    public AdvertisingIdentifier(IAdvertisingIdRequest engine, IAdvertisingIdNative? android)
    {
        _engine = engine;
        _android = android;
    }

    public string LastKnownAdvertisingId => _lastKnown.Get();

    public EnumAdvertisingIdStatus LastKnownStatus => _lastStatus.GetEnum();

    public async Task Refresh()
    {
        var summary = await RequestAdsId();
        if (_shutdown.IsCancellationRequested)
        {
            _log.Debug("Shutdown requested.");
            return;
        }
        Store(summary.advertisingId, summary.statusCode);
    }

    public async Task<AdsIdSummary> RequestAdsId()
    {
        try
        {
            var summary = new AdsIdSummary();
            var received = "";
            var trackingEnabled = false;
            var complete = false;
            var accepted = _engine.Request(
                (id, tracking, error) =>
                {
                    _log.Debug($"Ads id: '{id}', Tracking enabled: {tracking}, Error: '{error}'");
                    received = id ?? "";
                    trackingEnabled = tracking;
                    complete = true;
                }
            );
            if (accepted)
            {
                if (!complete)
                    await Frames.Until(() => complete, _shutdown.Token);
                return new AdsIdSummary(
                    received.Length == 0 ? UUIDConstant.AllZeroes : received,
                    trackingEnabled ? EnumAdvertisingIdStatus.OK : EnumAdvertisingIdStatus.AD_TRACKING_LIMITED
                );
            }
            if (_android is not null)
            {
                _log.Debug("Using Android native fallback for Ads id");
                summary = NativeSummary(_android);
                return Guid.TryParse(summary.advertisingId?.ToLowerInvariant(), out _)
                    ? summary
                    : summary with
                    {
                        advertisingId = UUIDConstant.AllZeroes,
                    };
            }
            _log.Debug("Ads id not supported on this platform");
            return summary with { statusCode = EnumAdvertisingIdStatus.UNSUPPORTED_PLATFORM };
        }
        catch (OperationCanceledException)
        {
            _log.Debug("Request cancelled.");
            return new AdsIdSummary(statusCode: EnumAdvertisingIdStatus.REQUEST_CANCELLED);
        }
        catch (Exception e)
        {
            _log.Debug("Error getting ads id: '" + e.Message + "'");
            return new AdsIdSummary(statusCode: EnumAdvertisingIdStatus.UNEXPECTED_ERROR);
        }
    }

    /// <summary>The utility's answer; a bridge failure and an unreadable answer each end in their own status.</summary>
    public static AdsIdSummary NativeSummary(IAdvertisingIdNative android)
    {
        string text;
        try
        {
            text = android.RetrieveAdvertisingIdSummary();
            _log.Debug("GAID Summary JSON from Java: '" + text + "'");
        }
        catch (Exception e)
        {
            _log.Error("Failed to extract Ads ID on Android due to JNI error: {0}", e);
            return new AdsIdSummary(statusCode: EnumAdvertisingIdStatus.UNEXPECTED_NATIVE_ERROR);
        }
        AdsIdSummary parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<AdsIdSummary>(text) ?? throw new JsonException("Parsed JSON is null");
        }
        catch (Exception e)
        {
            _log.Error("Failed to extract Ads ID on Android due to malformed JSON: {0}", e);
            return new AdsIdSummary(statusCode: EnumAdvertisingIdStatus.UNEXPECTED_PARSE_ERROR);
        }
        return
            parsed.statusCode == EnumAdvertisingIdStatus.UNKNOWN && UUIDConstant.IsDegenerateAdsId(parsed.advertisingId)
            ? parsed with
            {
                statusCode = EnumAdvertisingIdStatus.UNEXPECTED_PARSE_ERROR,
            }
            : parsed;
    }

    /// <summary>Keeps the status; a degenerate id never replaces the last good one.</summary>
    public void Store(string? advertisingId, EnumAdvertisingIdStatus status)
    {
        _lastStatus.SetEnum(status);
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
