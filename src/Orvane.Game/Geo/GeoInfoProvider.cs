/*
 * Looks up the player's country, region and server time over the network and holds the results for
 * other code to read. A caller polls State and starts Perform when it reads Idle; Perform fetches
 * from the endpoints and passes a good answer to Take, which publishes the time first and then
 * stores the codes. The start time of the last lookup spaces the requests, whether they succeed or
 * fail. The codes live in preferences and outlast a failed lookup, while the time is marked
 * unavailable by one.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Network;

namespace Orvane.Game.Geo;

/// <summary>
/// Asks the geo endpoint at most every 30 s which country and region the player's address belongs to and what the
/// server's clock says; keeps the codes in preferences for the next session and offers the time to the wall clock.
/// </summary>
public sealed class GeoInfoProvider : IGeoInfoTimeProvider, IGeoInfoCountryProvider, IGeoInfoCountryRegionProvider
{
    public const float PERFORM_TIMEOUT = 30.0f;
    private const string _countryCodeUnknown = "unknown country";
    private const string _regionCodeUnknown = "unknown region";
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    private static readonly TaggedLogger _log = new("GeoInfoProvider", true);
    private readonly PrefString _countryCodeCache = new("Orvane_GeoInfoTOLV_CountryCode", "??");
    private readonly PrefString _countryRegionCodeCache = new("Orvane_GeoInfoTOLV_CountryRegionCode", "");
    private readonly IReadOnlyList<string> _geoEndpoints;
    private readonly Func<double> _realTime;
    private readonly Func<CancellationToken, Task> _nextFrame;
    private readonly IWebTextRequests _requests;
    /// <summary>
    /// Starting one full interval in the past lets the first lookup run at once, even at time 0: 0
    /// - (-30) = 30.
    /// </summary>
    private double _lastPerformTime = -PERFORM_TIMEOUT;
    private EnumGeoInfoProviderState _state = EnumGeoInfoProviderState.Idle;
    private double _serverStamp;
    private bool _isTimeAvailable;
    private bool _isPerforming;

    public GeoInfoProvider(IReadOnlyList<string> geoEndpoints)
        : this(geoEndpoints, RealTimeOfWorld, NextFrameOfWorld, new HttpWebTextRequests()) { }

    /// <summary>
    /// Takes the clock, the frame wait and the web requests from outside. The clock must count in
    /// seconds and not run backwards, as the spacing of lookups is a difference of two readings.
    /// </summary>
    public GeoInfoProvider(
        IReadOnlyList<string> geoEndpoints,
        Func<double> realTime,
        Func<CancellationToken, Task> nextFrame,
        IWebTextRequests requests
    )
    {
        _geoEndpoints = geoEndpoints;
        _realTime = realTime;
        _nextFrame = nextFrame;
        _requests = requests;
    }

    /// <summary>
    /// Called from Take once ServerStamp and IsTimeAvailable are set, so a handler can read both at
    /// once.
    /// </summary>
    public Action? TimeReceived { get; set; }

    public EnumGeoInfoProviderState State
    {
        // Reading has a side effect: this is where a rested provider turns from WaitTimeout to
        // Idle. No timer does it, so the state must be polled.
        get
        {
            if (_state == EnumGeoInfoProviderState.WaitTimeout && TimeSinceLastPerform >= PERFORM_TIMEOUT)
                _state = EnumGeoInfoProviderState.Idle;
            return _state;
        }
    }

    /// <summary>
    /// Seconds since the last request began, not since it ended.
    /// </summary>
    public double TimeSinceLastPerform => _realTime() - _lastPerformTime;

    public bool IsTimeAvailable => _isTimeAvailable;

    public bool HasEndpoints => _geoEndpoints.Count > 0;

    /// <summary>
    /// Check IsTimeAvailable before using this: after a failed lookup the earlier stamp is still
    /// here, though no longer marked available.
    /// </summary>
    public double ServerStamp => _serverStamp;

    public string CountryCode => _countryCodeCache.Get();

    public string CountryRegionCode => _countryRegionCodeCache.Get();

    public async Task Perform(CancellationToken cancellation)
    {
        // This stands outside the try on purpose of the flag: the finally below would otherwise
        // clear _isPerforming while the first call is still running. Waiting a frame keeps a
        // caller that loops on Perform from spinning.
        if (_isPerforming)
        {
            _log.Warn("Perform called while already performing");
            await _nextFrame(cancellation);
            return;
        }
        try
        {
            if (cancellation.IsCancellationRequested)
                return;
            _isPerforming = true;
            // Guards the interval even when State says Idle, as it does after a cancelled lookup.
            // One started at 100 and cancelled at 101 makes a call at 102 end here, and State
            // reads Idle again from 130.
            if (TimeSinceLastPerform < PERFORM_TIMEOUT)
            {
                _state = EnumGeoInfoProviderState.WaitTimeout;
                await _nextFrame(cancellation);
                return;
            }
            // Noted before the request is sent, so a failed or cancelled attempt uses up the
            // interval too and a dead endpoint is not asked every frame.
            _lastPerformTime = _realTime();
            _state = EnumGeoInfoProviderState.Busy;
            // Every failed endpoint is logged, so a lookup that falls over to the second host says why.
            using var service = new TOLVNetworkService<TOLVFallbackGeoInfoResponse>(
                default(TOLVConfig) with
                {
                    DebugMode = true,
                },
                _log,
                (float)RequestTimeout.TotalSeconds,
                _requests
            );
            var result = await service.FetchDataAsync(_geoEndpoints, cancellation);
            // An answer that arrives after cancellation is dropped without touching the time or
            // the codes.
            if (cancellation.IsCancellationRequested || result.ErrorType == TOLVNetworkErrorType.Cancelled)
            {
                _state = EnumGeoInfoProviderState.Idle;
                return;
            }
            if (result is { IsSuccess: true, Data: { } response })
                Take(response);
            else
            {
                _isTimeAvailable = false;
                _log.Info("Failed to get geo");
            }
            // Success and failure both rest here until the interval has passed.
            _state = EnumGeoInfoProviderState.WaitTimeout;
        }
        catch (OperationCanceledException)
        {
            _state = EnumGeoInfoProviderState.Idle;
        }
        catch (Exception e)
        {
            // Also reached when Take cannot parse the time stamp. Idle does not mean an immediate
            // retry, because the start time already noted still holds the next request back.
            _state = EnumGeoInfoProviderState.Idle;
            _log.Error("Error in Perform: " + e.Message);
        }
        finally
        {
            _isPerforming = false;
        }
    }

    private void Take(TOLVFallbackGeoInfoResponse response)
    {
        var ts = response.ts ?? "";
        // The invariant culture reads a dot as the decimal sign whatever the device's language.
        // Empty or non-numeric text throws, which skips the country as well and ends in Perform's
        // catch.
        var parsed = double.Parse(ts, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Only a real moment after the epoch is trusted: a negative or not-a-number stamp would move the clock.
        _isTimeAvailable = double.IsFinite(parsed) && parsed > 0;
        _serverStamp = _isTimeAvailable ? parsed : 0;
        if (_isTimeAvailable)
        {
            TimeReceived?.Invoke();
            _log.Info(string.Format("Successfully got server stamp: {0}", _serverStamp));
        }
        else
            _log.Info(string.Format("Failed to get time, ResponseTime={0}, ParseTime={1}", ts, parsed));
        // The country has a catch of its own, so a failure here neither takes back the time
        // accepted above nor changes the state Perform sets next.
        try
        {
            var country = response.country ?? "";
            Error.Assert(
                country != _countryCodeUnknown,
                "Country responce returned unexpected country '{0}' for ip '{1}'",
                country,
                response.ip
            );
            _countryCodeCache.Update(country);
            // An unknown region is stored only over an empty cache and never replaces a region
            // already held. Any other answer, even an empty one, overwrites it.
            var region = response.region ?? "";
            if (_countryRegionCodeCache.Get().Length == 0 || region != _regionCodeUnknown)
                _countryRegionCodeCache.Update(region);
            _log.Info("Successfully got country=" + country + ", region=" + region);
        }
        catch (Exception e)
        {
            _log.Error(string.Format("{0}", e.Message));
        }
    }

    /// <summary>The endpoints the settings name, or else the configured server's own.</summary>
    public static IReadOnlyList<string> EndpointsFromSettings()
    {
        // Named endpoints win. With none named and no server in use, the empty list makes
        // HasEndpoints false, and no lookup is started by the tick.
        var named = Settings.GEO_ENDPOINTS.Where(e => e.Length > 0).ToList();
        if (named.Count > 0 || !Settings.SERVER_USE || Settings.SERVER_GATEWAY.Length == 0)
            return named;
        // Only the first gateway of a comma-separated list is used. The leading slash replaces the
        // gateway's whole path: /a/b becomes /country2, not /a/b/country2. A gateway that is not
        // an absolute address gives an empty list.
        var gateway = Settings.SERVER_GATEWAY.Split(',')[0].Trim();
        return Uri.TryCreate(gateway, UriKind.Absolute, out var uri) ? [new Uri(uri, "/country2").ToString()] : [];
    }

    private static double RealTimeOfWorld() => World.Current?.Time.RealTimeSinceStart ?? 0;

    /// <summary>
    /// With no current world the wait completes at once instead of hanging.
    /// </summary>
    private static Task NextFrameOfWorld(CancellationToken cancellation) =>
        World.Current is { } world ? world.Waits.NextFrame(cancellation) : Task.CompletedTask;
}
