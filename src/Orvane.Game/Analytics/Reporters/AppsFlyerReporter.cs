/*
 * Passes selected game events to the attribution service and turns the campaign data it sends back
 * into links for the game's attribution handler. AppsFlyerReporter.Initialize creates the bridge,
 * which sets up the SDK and calls MarkInitialized once the player's id is known or the wait for it
 * runs out. Until then the base class queues events; MarkInitialized replays them through the
 * bridge's HandleEvent. In the other direction the SDK calls the listener, which rebuilds the JSON
 * it gets as one link. The listener is shared by the process, while the bridge and its login flag
 * belong to one reporter.
 */
using System.Globalization;
using System.Text.Json;
using System.Web;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics.Attribution;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>The mediation networks the attribution service tells ad revenue apart by.</summary>
public enum MediationNetwork
{
    GoogleAdMob = 1,
    IronSource = 2,
    ApplovinMax = 3,
    Yandex = 9,
    EngineAds = 11,
    Custom = 13,
}

/// <summary>One ad's revenue as the attribution service takes it.</summary>
public sealed record AdRevenueData(
    string MonetizationNetwork,
    MediationNetwork Mediation,
    string Currency,
    double Revenue
);

/// <summary>
/// The attribution service's library as the game calls it. A phone build binds the library itself; a build without it
/// binds a form that says it is not available.
/// </summary>
public interface IAppsFlyerSdk
{
    /// <summary>Every answer of the service to the library's requests: status code and text.</summary>
    event Action<int, string>? RequestResponse;

    void setIsDebug(bool debug);

    void initSDK(string devKey, string appId, AFConversionDataListener listener);

    void enableTCFDataCollection(bool enable);

    void setConsentData(
        bool isUserSubjectToGDPR,
        bool hasConsentForDataUsage,
        bool hasConsentForAdsPersonalization,
        bool hasConsentForAdStorage
    );

    void setCustomerUserId(string id);

    void startSDK();

    void sendEvent(string name, Dictionary<string, string> parameters);

    void logAdRevenue(AdRevenueData revenue, Dictionary<string, string> parameters);

    string getAppsFlyerId();
}

/// <summary>The attribution reporter's bridge to the service's library.</summary>
public interface IAppsflyerBridge : IDisposable
{
    void Initialize();

    string GetAppsFlyerId();

    void HandleEvent(AnalyticsEvent e);
}

/// <summary>
/// Takes the attribution service's conversion data and hands the campaign link it describes to the attribution
/// handler: its "af_dp" link, or one on the game's own scheme, with every other key as a query parameter.
/// </summary>
public sealed class AFConversionDataListener
{
    public const string DeeplinkKey = "af_dp";
    public const string IsFirstLaunchKey = "is_first_launch";

    private static readonly TaggedLogger _log = new("AFConversionDataListener", true);

    /// <summary>
    /// Settable because the listener outlives a single reporter; while it is null, links are
    /// dropped.
    /// </summary>
    public IAttributionHandler? AttributionHandler { get; set; }

    /// <summary>
    /// A link is handed on unless its is_first_launch parameter reads as false. A missing or
    /// unreadable value counts as a new link.
    /// </summary>
    public void onConversionDataSuccess(string conversionData)
    {
        _log.Debug("[AF] " + conversionData);
        if (BuildLink(conversionData) is { } link && !AlreadyHandled(link))
            AttributionHandler?.SetAttributionInfo(link, EnumUACampaignInfoSource.AppsFlyer);
    }

    public void onConversionDataFail(string error) => _log.Warn("[AF] conversion data fail: " + error);

    /// <summary>
    /// Makes no first-launch check, so the same link is handed on each time the app is opened
    /// through it.
    /// </summary>
    public void onAppOpenAttribution(string attributionData)
    {
        _log.Debug("[AF] on app open attribution: " + attributionData);
        if (BuildLink(attributionData) is { } link)
            AttributionHandler?.SetAttributionInfo(link, EnumUACampaignInfoSource.DirectDeeplink);
    }

    public void onAppOpenAttributionFailure(string error) => _log.Warn("[AF] app open attribution failure: " + error);

    public static string? BuildLink(string json)
    {
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)
                ?? throw new JsonException("no object");
            // Strings lose their quotes and other values keep their raw JSON text, so true becomes
            // "true", which AlreadyHandled can parse later.
            var values = map.ToDictionary(
                p => p.Key,
                p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText()
            );
            var deeplink = values.GetValueOrDefault(DeeplinkKey) ?? "";
            UriBuilder builder;
            if (deeplink.Length == 0)
            {
                _log.Debug("[AF] no 'af_dp' in JSON, using AF host fallback");
                // Port -1 keeps a port number out of the link.
                builder = new UriBuilder(Settings.DEEPLINK_URL_SCHEME, "af") { Port = -1 };
            }
            else
                builder = new UriBuilder(new Uri(deeplink));
            var query = HttpUtility.ParseQueryString(builder.Query);
            foreach (var (key, value) in values)
            {
                // Setting by key replaces a parameter of the same name already in the deep link,
                // so the service's value wins over the link's.
                if (key != DeeplinkKey)
                    query[key] = value;
            }
            // The collection from ParseQueryString writes itself as an encoded query, so values
            // holding "&" or "=" do not split into extra parameters.
            builder.Query = query.ToString();
            var link = builder.Uri.ToString();
            _log.Debug("[AF] af_dp='{0}' → built link='{1}'", deeplink, link);
            return link;
        }
        catch (Exception e) when (e is JsonException or UriFormatException or ArgumentException)
        {
            // Bad JSON, a malformed af_dp and a null argument end here; both callers take null as
            // nothing to hand on. Other exceptions pass through to the SDK's call.
            _log.Warn("[AF] failed to parse conversion data JSON: " + e.Message);
            return null;
        }
    }

    // A link of a launch that was not the first has been handled before.
    private static bool AlreadyHandled(string link) =>
        bool.TryParse(HttpUtility.ParseQueryString(new Uri(link).Query)[IsFirstLaunchKey], out var first) && !first;
}

/// <summary>
/// Starts the attribution service with the player's id (waiting a while for a new player's), reports registration,
/// login, three experience milestones and rewarded-ad revenue.
/// </summary>
public sealed class AppsflyerBridgeShared(
    TaggedLogger log,
    AppsFlyerReporter reporter,
    AFConversionDataListener listener,
    IAppsFlyerSdk sdk
) : IAppsflyerBridge
{
    /// <summary>
    /// Polled in steps of 500 ms, which makes at most 30 tries.
    /// </summary>
    public const int RegistrationWaitLimitMilliseconds = 15000;
    private static readonly Dictionary<string, string> NoArguments = [];
    /// <summary>
    /// Experience levels that are reported; level 5, for example, is sent as "xp_level_5".
    /// </summary>
    private static readonly HashSet<long> LevelMilestones = [3, 5, 8];

    private readonly CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Keeps af_login to one per bridge, as both start-up and a registration event try to send it.
    /// </summary>
    private bool _loginTracked;

    /// <summary>
    /// The order matters: the SDK is initialised and given its consent data first, then the
    /// player's id if there is one, and is started last. Without an id the start is left to
    /// WaitForRegistration, and this method returns before the reporter is ready.
    /// </summary>
    public void Initialize()
    {
        // A bridge that has been disposed of must not start the service.
        if (_shutdown.IsCancellationRequested)
            return;
        sdk.RequestResponse += (status, text) => log.Error("response status code: " + status + " " + text);
        sdk.setIsDebug(true);
        if (Settings.APPSFLYER_DEV_KEY.Length == 0 || Settings.APPSFLYER_APP_ID.Length == 0)
            return;
        sdk.initSDK(Settings.APPSFLYER_DEV_KEY, Settings.APPSFLYER_APP_ID, listener);
        sdk.enableTCFDataCollection(true);
        sdk.setConsentData(true, true, true, false);
        if (AssignPlayerId())
        {
            sdk.startSDK();
            // Replays the queued events at once, after the start so that the SDK can take them. A
            // queued PlayerRegistered may already send the login, in which case the TrackLogin
            // below does nothing.
            reporter.MarkInitialized();
            TrackLogin();
        }
        else
            WaitForRegistration().Forget();
    }

    public string GetAppsFlyerId() => sdk.getAppsFlyerId() ?? "";

    /// <summary>
    /// Reached through the reporter's OnHandleEvent, which the base class calls after
    /// MarkInitialized, so the SDK has been started by then. Events that match no case are ignored.
    /// </summary>
    public void HandleEvent(AnalyticsEvent e)
    {
        switch (e)
        {
            case PlayerRegistered registered:
                // This id comes from the event, whereas AssignPlayerId and TrackLogin read theirs
                // from the player profile.
                var id = registered.assigned_player_id.ToString(CultureInfo.InvariantCulture);
                log.Debug("TrackRegistration(" + id + ")");
                // Needed when the wait ran out and the SDK started without an id; it is set before
                // the two events below are sent.
                AssignPlayerId();
                sdk.sendEvent("af_complete_registration", new() { ["af_customer_user_id"] = id });
                TrackLogin();
                break;
            case AdvShows { action: EnumAdvShowsAction.Rewarded } shows:
                ReportRevenue(shows);
                break;
            case XpLevelFlow level when LevelMilestones.Contains(level.lvl_num):
                sdk.sendEvent(string.Format(CultureInfo.InvariantCulture, "xp_level_{0}", level.lvl_num), NoArguments);
                break;
        }
    }

    /// <summary>
    /// Ends a running wait for the player's id and makes a later Initialize return at once.
    /// </summary>
    public void Dispose() => _shutdown.Cancel();

    /// <summary>
    /// A profile id of 0 means there is no player yet: nothing is set and the result is false.
    /// </summary>
    private bool AssignPlayerId()
    {
        if (!reporter.TryGetId(out var id))
            return false;
        log.Debug("Player ID " + id + " detected.");
        sdk.setCustomerUserId(id);
        return true;
    }

    /// <summary>
    /// Polls for the player's id. Finding it and running out of time both lead to the start below,
    /// so a player without an id delays the service but does not block it. Cancellation returns
    /// early, leaving the SDK unstarted and the events queued. No login is sent from here directly;
    /// a PlayerRegistered event brings it.
    /// </summary>
    private async Task WaitForRegistration()
    {
        var waited = 0;
        while (waited < RegistrationWaitLimitMilliseconds)
        {
            // Adds up the requested delays, not measured time, so slow frames can make the real
            // wait longer than the figure logged.
            waited += 500;
            try
            {
                await Frames.DelayMilliseconds(500, _shutdown.Token);
            }
            catch (OperationCanceledException)
            {
                log.Error("Waiting for Player ID terminated due to game shutdown!");
                return;
            }
            if (AssignPlayerId())
            {
                log.Debug("Player ID detected after waiting for {0}ms", waited);
                break;
            }
        }
        log.Debug("Stopped waiting for Player ID after {0}ms", waited);
        sdk.startSDK();
        reporter.MarkInitialized();
    }

    /// <summary>
    /// Without an id the flag stays false, so a later call can still send the login. It is set
    /// after sendEvent, so an exception there leaves it open too.
    /// </summary>
    private void TrackLogin()
    {
        if (_loginTracked || !reporter.TryGetId(out var id))
            return;
        log.Debug("TrackLogin(" + id + ")");
        sdk.sendEvent("af_login", new() { ["af_customer_user_id"] = id });
        _loginTracked = true;
    }

    /// <summary>
    /// Prefers the dollar amount: "0.012" in ad_revenue_usd is sent as 0.012 USD even if ad_revenue
    /// holds "1.1" in EUR. The local amount is used when the dollar one is empty, not when it fails
    /// to parse.
    /// </summary>
    private void ReportRevenue(AdvShows shows)
    {
        if (shows.ad_revenue_usd.Length == 0 && shows.ad_revenue.Length == 0)
            return;
        var usd = shows.ad_revenue_usd.Length > 0;
        // Accepts a decimal point and an exponent whatever the device's language; "1,5" is
        // refused, and the ad is then not reported.
        if (
            !double.TryParse(
                usd ? shows.ad_revenue_usd : shows.ad_revenue,
                NumberStyles.Float,
                CultureInfo.InvariantCulture,
                out var revenue
            )
            // The invariant culture also reads "NaN" and "Infinity", which are no revenue either.
            || !double.IsFinite(revenue)
        )
            return;
        // Must follow the same choice as the amount above; a local amount without a currency is
        // sent as USD.
        var currency =
            usd ? "USD"
            : shows.ad_currency is { Length: > 0 } own ? own
            : "USD";
        // Matches the lower-case names exactly; a missing or unknown name falls to Custom, so its
        // revenue is still reported.
        var mediation = shows.ad_mediation_sdk_name switch
        {
            "yandex" => MediationNetwork.Yandex,
            "ironsource" => MediationNetwork.IronSource,
            "applovin_max" => MediationNetwork.ApplovinMax,
            "admob" => MediationNetwork.GoogleAdMob,
            "engine_ads" => MediationNetwork.EngineAds,
            _ => MediationNetwork.Custom,
        };
        // Empty fields are left out instead of being sent as empty values.
        var extra = new Dictionary<string, string>();
        if (shows.ad_unit_id.Length > 0)
            extra["ad_unit"] = shows.ad_unit_id;
        if (shows.ad_type.Length > 0)
            extra["ad_type"] = shows.ad_type;
        sdk.logAdRevenue(new AdRevenueData(shows.ad_network ?? "", mediation, currency, revenue), extra);
    }
}

/// <summary>Reports to the attribution service; switched off without its keys.</summary>
public sealed class AppsFlyerReporter : AnalyticsReporter, IDisposable
{
    // One listener for the process: a second reporter takes over the first one's.
    private static AFConversionDataListener? _listener;

    private readonly IAttributionHandler _attributionHandler;
    private readonly IAppsFlyerSdk _sdk;
    /// <summary>
    /// Stays null while the service is switched off, and once set it also stops a second start.
    /// </summary>
    private IAppsflyerBridge? _bridge;

    public AppsFlyerReporter(IAnalyticsPlayerProfile player, IAttributionHandler attributionHandler, IAppsFlyerSdk sdk)
        : base(player)
    {
        _attributionHandler = attributionHandler;
        _sdk = sdk;
        // A switched-off reporter does not become ready, so events queued for it would pile up
        // without being drained.
        Accumulate = IsEnabled();
    }

    public static bool IsEnabled() =>
        !Platform.IsEditor() && Settings.APPSFLYER_DEV_KEY.Length > 0 && Settings.APPSFLYER_APP_ID.Length > 0;

    public override void Initialize()
    {
        // IsInitialized stays false while the bridge waits for a player's id, so the _bridge check
        // is what keeps a second call in that time from initialising the SDK twice.
        if (!IsEnabled() || IsInitialized() || _bridge is not null)
            return;
        _listener ??= new AFConversionDataListener();
        // Set before the bridge starts, so that conversion data arriving as soon as the SDK is
        // initialised finds its handler.
        _listener.AttributionHandler = _attributionHandler;
        _bridge = new AppsflyerBridgeShared(Logger, this, _listener, _sdk);
        _bridge.Initialize();
    }

    public string GetAppsFlyerId() => _bridge?.GetAppsFlyerId() ?? "";

    /// <summary>
    /// Lets the bridge, which decides when the service is ready, open the base class's queue;
    /// queued events are handled before this call returns.
    /// </summary>
    internal void MarkInitialized() => Initialized();

    internal bool TryGetId(out string id) => TryGetPlayerId(out id);

    protected override void OnHandleEvent(AnalyticsEvent e)
    {
        if (IsEnabled())
            _bridge?.HandleEvent(e);
    }

    /// <summary>
    /// The bridge is kept, not cleared, so calling Initialize afterwards does not start a new one.
    /// </summary>
    public void Dispose() => _bridge?.Dispose();
}
