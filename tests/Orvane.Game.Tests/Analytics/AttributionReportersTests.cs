/*
 * Drives both attribution reporters with hand-made events and compares the exact list of calls
 * that reaches a fake library. One Sdk class stands behind both library interfaces and writes each
 * recorded call as a line of text, so order and arguments are checked together. A fake handler
 * collects the campaign links that come back from conversion data and from the attribution
 * callback. Library keys come from settings loaded before each test and put back after it.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Attribution;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Analytics.Reporters;
using Orvane.Schema;

namespace Orvane.Game.Tests.Analytics;

/// <summary>The attribution service's and the install tracker's reporters, over recording forms of their libraries.</summary>
[Collection("dev server")]
public sealed class AttributionReportersTests : IDisposable
{
    /// <summary>
    /// Only the player id matters to these tests: the expected calls carry it as "user 77" or
    /// "login 5". The other members return empty or zero values to satisfy the interface.
    /// </summary>
    private sealed class Profile(ulong id) : IAnalyticsPlayerProfile
    {
        public ulong PlayerID { get; set; } = id;
        public string PublicID => "";
        public string AdvertisingID => "";
        public string Country => "";
        public string CountryRegion => "";
        public string Currency => "";
        public uint BillingTableId => 0;
        public long RegTime => 0;
        public long LastPaymentTime => 0;
        public long PrevPaymentTime => 0;
        public ushort PaymentsCountLast30d => 0;
        public uint LtvLast30d => 0;
    }

    private sealed class Handler : IAttributionHandler
    {
        /// <summary>
        /// Each entry is the source name, a space and the link, so a single string comparison
        /// proves both where a link came from and how it was built.
        /// </summary>
        public readonly List<string> Links = [];

        public void Startup() { }

        public void SetAttributionInfo(string link, EnumUACampaignInfoSource source) => Links.Add(source + " " + link);

        public string GetFirstCampaign() => "";
    }

    /// <summary>
    /// Implements both library interfaces on one call list. The debug switches and the TCF switch
    /// record nothing, so the expected lists say nothing about them.
    /// </summary>
    private sealed class Sdk : IAppsFlyerSdk, IVarloSdk
    {
        public readonly List<string> Calls = [];

        public event Action<int, string>? RequestResponse;

        public void Answer(int status, string text) => RequestResponse?.Invoke(status, text);

        public void setIsDebug(bool debug) { }

        public void initSDK(string devKey, string appId, AFConversionDataListener listener) =>
            Calls.Add("init " + devKey + " " + appId);

        public void enableTCFDataCollection(bool enable) { }

        public void setConsentData(bool a, bool b, bool c, bool d) => Calls.Add($"consent {a} {b} {c} {d}");

        public void setCustomerUserId(string id) => Calls.Add("user " + id);

        public void startSDK() => Calls.Add("start");

        /// <summary>
        /// Parameters are appended in the dictionary's enumeration order as " key=value", so an
        /// event without parameters is its bare name, such as "xp_level_5".
        /// </summary>
        public void sendEvent(string name, Dictionary<string, string> parameters) =>
            Calls.Add(name + string.Concat(parameters.Select(p => " " + p.Key + "=" + p.Value)));

        /// <summary>
        /// The amount is formatted with the invariant culture because the expected text has a
        /// decimal point; on a machine set to a decimal comma 0.012 would otherwise print as
        /// "0,012" and fail the comparison.
        /// </summary>
        public void logAdRevenue(AdRevenueData revenue, Dictionary<string, string> parameters) =>
            Calls.Add(
                $"revenue {revenue.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)} {revenue.Currency} {revenue.Mediation}"
                    + string.Concat(parameters.Select(p => " " + p.Key + "=" + p.Value))
            );

        public string getAppsFlyerId() => "af-1";

        public void SetLaunchTimeout(int timeout) => Calls.Add("timeout " + timeout);

        public void SetDebugMode(bool debug) { }

        public void Init(string sdkKey) => Calls.Add("init " + sdkKey);

        public void SetCustomUserId(string id) => Calls.Add("user " + id);

        public void TrackRegistrationEvent(string userId, string vkConnectId, Dictionary<string, string>? p) =>
            Calls.Add("registration " + userId);

        public void TrackLoginEvent(string userId, string vkConnectId, Dictionary<string, string>? p) =>
            Calls.Add("login " + userId);

        public void TrackEvent(string name, Dictionary<string, string>? parameters) => Calls.Add(name);

        public string GetInstanceId() => "varlo-1";

        /// <summary>
        /// Holds the callback the reporter registers, so a test can play the library's part and
        /// deliver a link whenever it likes.
        /// </summary>
        public Action<string?>? Attribution;

        public void SetAttributionListener(Action<string?> onAttribution) => Attribution = onAttribution;
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so the keys are loaded before each one. The
    /// loader is static, and the shared collection keeps these tests from running in parallel with
    /// the other classes of that collection, which would see the same settings.
    /// </summary>
    public AttributionReportersTests() =>
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments = ["APPSFLYER_DEV_KEY=dev-key", "APPSFLYER_APP_ID=app", "VARLO_SDK_KEY=varlo-key"],
            }
        );

    public void Dispose() => SettingsLoader.RestoreDefaults();

    [Fact]
    public void The_attribution_service_starts_with_a_known_player_and_gets_registration_milestones_and_ad_revenue()
    {
        var sdk = new Sdk();
        using var reporter = new AppsFlyerReporter(new Profile(77), new Handler(), sdk);
        // Sent before Initialize on purpose: the event must be held, then appear as "xp_level_3"
        // after "start" rather than be lost.
        reporter.HandleEvent(new XpLevelFlow { lvl_num = 3 });
        reporter.Initialize();
        // Registration sets the user id again before its own event, which is why "user 77" stands
        // twice in the expected list.
        reporter.HandleEvent(new PlayerRegistered { assigned_player_id = 77 });
        // Level 4 leaves no call while 5 and 8 do, so only certain levels count as milestones and
        // the list must not contain "xp_level_4".
        foreach (var level in new long[] { 4, 5, 8 })
            reporter.HandleEvent(new XpLevelFlow { lvl_num = level });
        // Builds a rewarded ad whose amounts are text, as the event carries them. The currency
        // defaults to RUB, so a USD result shows that the reporter chose the currency itself.
        AdvShows Ad(string usd, string revenue, string currency = "RUB") =>
            new()
            {
                action = EnumAdvShowsAction.Rewarded,
                ad_revenue_usd = usd,
                ad_revenue = revenue,
                ad_currency = currency,
                ad_mediation_sdk_name = "yandex",
                ad_unit_id = "R-1",
            };
        // The dollar amount wins when both are present: 0.012 USD is logged and the 1.1 RUB is
        // ignored.
        reporter.HandleEvent(Ad("0.012", "1.1"));
        // Without a dollar amount the plain revenue is used with its own currency, giving 1.5 RUB.
        reporter.HandleEvent(Ad("", "1.5"));
        reporter.HandleEvent(Ad("", "many"));
        // A dollar text that is present but not a finite number drops the ad altogether; it does
        // not fall back to the valid "1" beside it.
        reporter.HandleEvent(Ad("NaN", "1"));
        reporter.HandleEvent(Ad("", "Infinity"));
        reporter.HandleEvent(Ad("", ""));
        // An empty currency is logged as USD, so this gives "revenue 2 USD".
        reporter.HandleEvent(Ad("", "2", ""));
        // Has a valid amount but the wrong action, and must log no revenue.
        reporter.HandleEvent(new AdvShows { action = EnumAdvShowsAction.Initiated, ad_revenue = "9" });
        Assert.Equal(
            [
                "init dev-key app",
                "consent True True True False",
                "user 77",
                "start",
                // Marking the reporter ready hands it the events that waited, before the login goes.
                "xp_level_3",
                "af_login af_customer_user_id=77",
                "user 77",
                "af_complete_registration af_customer_user_id=77",
                "xp_level_5",
                "xp_level_8",
                "revenue 0.012 USD Yandex ad_unit=R-1",
                "revenue 1.5 RUB Yandex ad_unit=R-1",
                "revenue 2 USD Yandex ad_unit=R-1",
            ],
            sdk.Calls
        );
        Assert.Equal("af-1", reporter.GetAppsFlyerId());
    }

    /// <summary>
    /// Without af_dp the link starts from the configured scheme and "af", and the JSON fields
    /// become its query. With af_dp that link is the base: it keeps its own x=1, the other fields
    /// follow, and af_dp itself is left out. A first-launch flag of false gives no link, and text
    /// that is not JSON gives none either, without throwing.
    /// </summary>
    [Theory]
    [InlineData(
        """{"campaign":"spring","media_source":"ads"}""",
        "AppsFlyer tirra://af/?campaign=spring&media_source=ads"
    )]
    [InlineData(
        """{"af_dp":"tirra://offer?x=1","campaign":"spring","is_first_launch":"true"}""",
        "AppsFlyer tirra://offer/?x=1&campaign=spring&is_first_launch=true"
    )]
    [InlineData("""{"af_dp":"tirra://offer","is_first_launch":false}""", null)]
    [InlineData("not json", null)]
    public void Conversion_data_becomes_a_campaign_link_unless_it_was_handled_before(string json, string? expected)
    {
        // The expected links begin with "tirra", so the scheme is set here instead of relying on
        // the default.
        SettingsLoader.Load(new SettingsSources { Assignments = ["DEEPLINK_URL_SCHEME=tirra"] });
        var handler = new Handler();
        new AFConversionDataListener { AttributionHandler = handler }.onConversionDataSuccess(json);
        Assert.Equal(expected is null ? [] : [expected], handler.Links);
    }

    [Fact]
    public void The_install_tracker_starts_on_phones_only_and_passes_its_attribution_link_on()
    {
        var sdk = new Sdk();
        var handler = new Handler();
        var desktop = new VarloReporter(new Profile(5), handler, sdk, onPhone: () => false);
        // Arrives before start-up, while the reporter still has to hold events because it cannot
        // yet know whether it will start.
        desktop.HandleEvent(new PlayerRegistered { assigned_player_id = 5 });
        Assert.True(desktop.KeepsEvents);
        desktop.Initialize();
        Assert.False(desktop.IsInitialized());
        // It will never start here, so it holds no events for the rest of the session.
        Assert.False(desktop.KeepsEvents);
        Assert.Empty(sdk.Calls);

        var phone = new VarloReporter(new Profile(5), handler, sdk, onPhone: () => true);
        phone.Initialize();
        phone.HandleEvent(new PlayerRegistered { assigned_player_id = 5 });
        // The null-forgiving call relies on the reporter having registered its listener by now; if
        // it had not, the test would stop here with a null reference.
        sdk.Attribution!("tirra://campaign?c=1");
        // An empty link must not reach the handler, so the list below still holds one entry.
        sdk.Attribution!("");
        // The first "login 5" comes from start-up and the second follows the registration. The
        // desktop reporter shares this library object, so a call of its own would show up here
        // too.
        Assert.Equal(["timeout 600", "user 5", "init varlo-key", "login 5", "registration 5", "login 5"], sdk.Calls);
        Assert.Equal(["Varlo tirra://campaign?c=1"], handler.Links);
        Assert.Equal("varlo-1", phone.GetInstanceId());
    }
}
