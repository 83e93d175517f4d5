/*
 * Follows a campaign link from its arrival, through the handler that parses and stores it, to the
 * analytics event that reports it. Links come either straight through SetAttributionInfo or from a
 * fake deep link source by way of DirectDeeplinkHandler, which keeps early ones until Startup. The
 * handler raises OnCampaignAdded for a new campaign, and both the tests and the stat sender listen
 * to that. A manual clock fixes the time, so whole rows can be compared.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Attribution;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Analytics;

public sealed class AttributionTests
{
    /// <summary>
    /// Offers the two ways a link can arrive: the one the app was launched with, read as a
    /// property, and later ones raised as events. A link activated while nobody is subscribed is
    /// lost, as with any event.
    /// </summary>
    private sealed class Links(string launch = "") : IDeeplinkSource
    {
        public string LaunchUrl { get; } = launch;

        public event Action<string>? OnDeepLinkActivated;

        public void Activate(string link) => OnDeepLinkActivated?.Invoke(link);
    }

    private sealed class Recorder : IAnalyticsReporter
    {
        public readonly List<UaAdCampaigns> Events = [];

        public void Initialize() { }

        /// <summary>
        /// Keeps campaign events and ignores others, so the single-event assertion is not disturbed
        /// by whatever else the hub passes on.
        /// </summary>
        public void HandleEvent(AnalyticsEvent e)
        {
            if (e is UaAdCampaigns campaign)
                Events.Add(campaign);
        }
    }

    /// <summary>
    /// Gives a handler with an empty launch link and a clock standing at 1_800_000_000, the
    /// attribution time expected in the first theory.
    /// </summary>
    private static AttributionHandler Handler(Links? links = null) =>
        new(new ManualClock(1_800_000_000), new DirectDeeplinkHandler(links ?? new Links()));

    /// <summary>
    /// In "ua" links the path is read as name and value pairs: the stray "x" is skipped, the host
    /// may be in capitals, %20 is decoded, and of two campaigns the first wins. A numeric id alone
    /// is enough, leaving the name empty. In "af" links the query is read instead: an id that is
    /// not a number becomes 0, a plus is a space, and repeated campaigns are joined with a comma,
    /// so a and "b c" give "a,b c".
    /// </summary>
    [Theory]
    [InlineData("m2tirra://ua/x/campaign/Summer_Promo/campaignId/42/", "Summer_Promo", 42ul)]
    [InlineData("m2tirra://UA/campaign/Spring%20Sale/", "Spring Sale", 0ul)]
    [InlineData("m2tirra://ua/campaignId/77/campaign/Late/campaign/Other/", "Late", 77ul)]
    [InlineData("m2tirra://ua/campaignId/9/", "", 9ul)]
    [InlineData("m2tirra://af/open?campaign=Boats&campaign_id=12", "Boats", 12ul)]
    [InlineData("m2tirra://af/open?campaign=Tea&af_c_id=abc", "Tea", 0ul)]
    [InlineData("m2tirra://af/open?campaign=a&campaign=b+c", "a,b c", 0ul)]
    public void A_recognised_link_records_its_campaign_once(string link, string campaign, ulong id)
    {
        var handler = Handler();
        var added = new List<DataUAAdCampaign>();
        handler.OnCampaignAdded += added.Add;
        handler.SetAttributionInfo(link, EnumUACampaignInfoSource.AppsFlyer);
        // The same link from another source must not add a second row, and the stored row keeps
        // the source that came first.
        handler.SetAttributionInfo(link, EnumUACampaignInfoSource.Varlo);
        var row = Assert.Single(added);
        Assert.Equal(
            (campaign, id, EnumUACampaignInfoSource.AppsFlyer, 1_800_000_000L, 1u),
            (row.campaign, row.campaign_numeric_id, row.info_source, row.attribution_time, row.id)
        );
    }

    /// <summary>
    /// A name without a value, in the path or the query, is not a campaign, and neither is a
    /// foreign scheme. The "af" form does not accept campaignId, although the "ua" form does. A
    /// tracker link wrapped inside an https link is not unwrapped when it is handed to the handler
    /// this way.
    /// </summary>
    [Theory]
    [InlineData("not a link")]
    [InlineData("https://example.org/?vr_deeplink=m2tirra:\\/\\/ua\\/campaign\\/x\\/")]
    [InlineData("otherapp://ua/campaign/x/")]
    [InlineData("m2tirra://ua/campaign/")]
    [InlineData("m2tirra://af/open?campaignId=5")]
    [InlineData("m2tirra://af/open?campaign=")]
    public void An_unusable_link_records_nothing(string link)
    {
        var handler = Handler();
        handler.OnCampaignAdded += _ => Assert.Fail("no campaign expected");
        handler.SetAttributionInfo(link, EnumUACampaignInfoSource.DirectDeeplink);
        Assert.Equal("", handler.GetFirstCampaign());
    }

    [Fact]
    public void The_regular_parser_unwraps_a_tracker_link_from_an_https_link()
    {
        // The doubled backslashes in the C# text are single ones in the link, so the wrapped
        // address has each slash escaped; the parser must drop the backslashes. Text without a
        // tracker link gives an empty string.
        var parser = new DeeplinkParserRegular();
        Assert.Equal(
            "m2tirra://ua/campaign/x/",
            parser.Parse("", "https://example.org/go?vr_deeplink=m2tirra:\\/\\/ua\\/campaign\\/x\\/")
        );
        Assert.Equal("", parser.Parse("", "nothing"));
        // The weblink parser appends path segments to the prefix it is given: vr_campaign becomes
        // "campaign/Fair/", and the empty campaignId keeps its name with nothing after it.
        Assert.Equal(
            "m2tirra://ua/campaign/Fair/campaignId/",
            new WeblinkParser().Parse("m2tirra://ua/", "https://example.org/?vr_campaign=Fair&campaignId=")
        );
    }

    [Fact]
    public void Links_before_start_up_arrive_in_order_then_as_they_come_and_none_after_shut_down()
    {
        var links = new Links("m2tirra://ua/campaign/launch/");
        // Must be built before the first Activate, since it is the subscriber that catches the
        // links arriving before the attribution handler exists.
        var direct = new DirectDeeplinkHandler(links);
        links.Activate("m2tirra://ua/campaign/first/");
        links.Activate("m2tirra://af/x?campaign=second");
        var handler = new AttributionHandler(new ManualClock(1_800_000_000), direct);
        var names = new List<string>();
        // Subscribed before Startup, because Startup delivers the waiting links at once: the
        // launch link first, then the activated ones in order.
        handler.OnCampaignAdded += row => names.Add(row.campaign);

        handler.Startup();
        Assert.Equal(["launch", "first", "second"], names);
        links.Activate("m2tirra://ua/campaign/third/");
        // After this the handler no longer takes links, so "fourth" is missing from the names.
        handler.Dispose();
        links.Activate("m2tirra://ua/campaign/fourth/");
        Assert.Equal(["launch", "first", "second", "third"], names);
        Assert.All(handler.Campaigns, row => Assert.Equal(EnumUACampaignInfoSource.DirectDeeplink, row.info_source));
    }

    [Fact]
    public void Loaded_campaigns_stay_first_keep_their_ids_and_are_not_recorded_again()
    {
        var state = new DataGame();
        state.ua_ad_campaigns.Add(new DataUAAdCampaign { id = 3, campaign = "Old" });
        state.ua_ad_campaigns.Add(new DataUAAdCampaign { id = 7, campaign = "Older" });
        var handler = Handler();
        handler.Load(state);
        // The name matches a loaded row, so nothing is added. "New" then gets id 8, one after the
        // loaded 7, rather than a number counted from the two rows present.
        handler.SetAttributionInfo("m2tirra://ua/campaign/Old/", EnumUACampaignInfoSource.Varlo);
        handler.SetAttributionInfo("m2tirra://ua/campaign/New/", EnumUACampaignInfoSource.Varlo);
        Assert.Equal("Old", handler.GetFirstCampaign());
        Assert.Equal([3u, 7u, 8u], handler.Campaigns.Select(c => c.id));

        var saved = new DataGame();
        handler.Save(saved);
        Assert.Equal(["Old", "Older", "New"], saved.ua_ad_campaigns.Select(c => c.campaign));
    }

    /// <summary>
    /// An underscore and a space both end the group, whichever comes first: "Summer_Promo 2" stops
    /// at the underscore. A separator in first place does not count, so "_early" stays whole
    /// instead of giving an empty group.
    /// </summary>
    [Theory]
    [InlineData("Summer_Promo 2", "Summer")]
    [InlineData("Harbour", "Harbour")]
    [InlineData("_early", "_early")]
    [InlineData("Big Sale", "Big")]
    [InlineData("", "")]
    public void The_campaign_group_is_the_text_before_the_first_separator(string campaign, string group) =>
        Assert.Equal(group, AttributionStatSender.ExtractCampaignGroup(campaign));

    [Fact]
    public void A_new_campaign_is_reported_in_lower_case_with_its_group()
    {
        var hub = new Analytic();
        var recorder = new Recorder();
        hub.AddReporter(recorder);
        hub.Initialize();
        var handler = Handler();
        // Nothing calls the sender directly: it must exist before the link is handed over, since
        // it reports what the handler adds from then on.
        using var sender = new AttributionStatSender(handler, hub, new NoProfile());
        handler.SetAttributionInfo("m2tirra://ua/campaign/Summer_Promo/campaignId/5/", EnumUACampaignInfoSource.Varlo);
        var e = Assert.Single(recorder.Events);
        // The name is lowered but the group keeps its capital, so the group is taken from the name
        // as it was stored. The 99 is the profile's RegTime.
        Assert.Equal(
            ("summer_promo", "Summer", 5ul, EnumUACampaignInfoSource.Varlo, 99L),
            (e.campaign, e.campaign_group, e.campaign_numeric_id, e.info_source, e.reg_time)
        );
    }

    private sealed class NoProfile : IAnalyticsPlayerProfile
    {
        public ulong PlayerID => 0;
        public string PublicID => "";
        public string AdvertisingID => "";
        public string Country => "";
        public string CountryRegion => "";
        public string Currency => "";
        public uint BillingTableId => 0;
        public long RegTime => 99;
        public long LastPaymentTime => 0;
        public long PrevPaymentTime => 0;
        public ushort PaymentsCountLast30d => 0;
        public uint LtvLast30d => 0;
    }
}
