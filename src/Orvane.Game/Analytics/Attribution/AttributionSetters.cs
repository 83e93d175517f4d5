/*
 * Recognises attribution links and reads campaigns from them. The base class fixes the sequence:
 * CanUse compares the link's prefix, then SetCampaign parses it, rejects a known name and appends
 * a row to the caller's list. The subclasses supply the host and the parsing: one reads path
 * segments of a summary link made by a DeeplinkParser, the other reads query keys. The setters
 * keep no campaigns themselves; the list and the id factory belong to the caller.
 */
using System.Collections.Specialized;
using System.Globalization;
using System.Web;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Attribution;

/// <summary>One kind of attribution link: whether it recognises a link, and the campaign it reads from it.</summary>
public interface IGameAttributionSetter
{
    bool CanUse(Uri link);

    /// <summary>
    /// Returns the added row, or a default row with id 0 when nothing was added; the caller tells
    /// the two apart by that id.
    /// </summary>
    DataUAAdCampaign SetCampaign(
        Uri link,
        List<DataUAAdCampaign> campaigns,
        AutoIdFactory ids,
        EnumUACampaignInfoSource source
    );
}

/// <summary>The query keys the setters share.</summary>
public static class Attributions
{
    public const string Campaign = "campaign";
    public const string CampaignNumId = "campaignId";
    public const string CampaignNumIdAlternative = "campaign_id";
}

/// <summary>The shared rule of the setters: one record per campaign name, made on its first arrival.</summary>
public abstract class BaseAttributionSetter(ITimeProvider time) : IGameAttributionSetter
{
    private static readonly TaggedLogger _log = new(nameof(BaseAttributionSetter), true);

    protected readonly ITimeProvider _time = time;

    public abstract string DeeplinkHost { get; }

    public virtual DataUAAdCampaign SetCampaign(
        Uri link,
        List<DataUAAdCampaign> campaigns,
        AutoIdFactory ids,
        EnumUACampaignInfoSource source
    )
    {
        var name = GetType().Name;
        if (!TryParseCampaign(link, out var campaign, out var campaignNumericId))
        {
            _log.Debug("{0}: no campaign in link '{1}'", name, link);
            return default;
        }
        _log.Debug("{0}: campaign='{1}' numericId={2} source={3}", name, campaign, campaignNumericId, source);
        // Checked before an id is drawn, so a repeated link uses none up. A known name with a
        // different numeric id is also skipped, and the stored row keeps its first id, source and
        // time.
        if (CampaignAlreadyExists(campaigns, campaign))
        {
            _log.Debug(name + ": campaign '" + campaign + "' already exists, skipping");
            return default;
        }
        return AddCampaign(campaigns, ids, source, campaign, campaignNumericId);
    }

    public abstract bool TryParseCampaign(Uri link, out string campaign, out ulong campaignNumericId);

    public virtual bool CanUse(Uri link)
    {
        var text = link.AbsoluteUri;
        foreach (var scheme in Settings.SUPPORTED_DEEPLINK_SCHEMES)
            if (text.StartsWith(GetUriPrefix(scheme, DeeplinkHost), StringComparison.Ordinal))
                return true;
        return false;
    }

    public static string GetUriPrefix(string scheme, string host) => scheme + "://" + host + "/";

    /// <summary>The decoded value of a query key; several occurrences are joined by commas; "" when absent.</summary>
    public static string FindQueryValue(Uri uri, string key) => Query(uri).Get(key) ?? "";

    internal static NameValueCollection Query(Uri uri) => HttpUtility.ParseQueryString(uri.Query);

    /// <summary>
    /// NumberStyles.None admits digits only: "42" gives 42, while "", "-1", " 42" and a number too
    /// large for ulong give 0, which stands for no id.
    /// </summary>
    internal static ulong ParseNumericId(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>
    /// The comparison is ordinal, so "Summer" and "summer" are two campaigns.
    /// </summary>
    private static bool CampaignAlreadyExists(List<DataUAAdCampaign> campaigns, string campaign) =>
        campaigns.Exists(row => string.Equals(row.campaign, campaign, StringComparison.Ordinal));

    private DataUAAdCampaign AddCampaign(
        List<DataUAAdCampaign> campaigns,
        AutoIdFactory ids,
        EnumUACampaignInfoSource source,
        string campaign,
        ulong campaignNumericId
    )
    {
        // The id must not be 0, since AttributionHandler takes 0 to mean that nothing was added.
        var row = new DataUAAdCampaign
        {
            id = ids.NextId(),
            info_source = source,
            attribution_time = _time.CurrentTimeStamp,
            campaign = campaign,
            campaign_numeric_id = campaignNumericId,
        };
        campaigns.Add(row);
        return row;
    }
}

/// <summary>Links of the install tracker's host "ua", whose campaign is read from pairs of path segments.</summary>
public sealed class VarloAttributionSetter : BaseAttributionSetter
{
    public const string Host = "ua";

    private readonly DeeplinkParser _parser;
    private readonly string _summaryPrefix;

    public VarloAttributionSetter(ITimeProvider time)
        : base(time)
    {
        // The web parser builds a summary link from the page's query, starting with the prefix it
        // is given; the regular one ignores the prefix and returns the link it finds.
        _parser = Platform.IsWebGL() ? new WeblinkParser() : new DeeplinkParserRegular();
        _summaryPrefix = GetUriPrefix(Settings.DEEPLINK_URL_SCHEME, Host);
    }

    public override string DeeplinkHost => Host;

    public override bool TryParseCampaign(Uri link, out string campaign, out ulong campaignNumericId)
    {
        campaign = "";
        campaignNumericId = 0;
        if (!ParseDeeplink(link.AbsoluteUri, out var summary) || !Uri.TryCreate(summary, UriKind.Absolute, out var uri))
            return false;
        campaign = FindSegmentValue(uri, "campaign/");
        campaignNumericId = ParseNumericId(FindSegmentValue(uri, "campaignId/"));
        // A numeric id alone is enough here, so a row may carry an empty name; the "af" setter
        // insists on a name.
        return campaign.Length > 0 || campaignNumericId != 0;
    }

    /// <summary>The segment after the first segment equal to the key, without its slashes and decoded; "" when none.</summary>
    public static string FindSegmentValue(Uri uri, string key)
    {
        // Uri.Segments keeps the trailing slash of each segment, so the key needs one to compare
        // equal.
        if (!key.EndsWith('/'))
            key += "/";
        var segments = uri.Segments;
        // Stops one short of the end, because a key in the last segment has no value after it.
        // Segments "/", "campaign/", "summer/" match at index 1 and give "summer".
        for (var i = 0; i < segments.Length - 1; i++)
            if (string.Equals(segments[i], key, StringComparison.Ordinal))
                return Uri.UnescapeDataString(segments[i + 1].TrimEnd('/'));
        return "";
    }

    private bool ParseDeeplink(string text, out string summary)
    {
        summary = _parser.Parse(_summaryPrefix, text);
        // Since the regular parser may return a link unwrapped from an https one, this check is
        // what ties the summary to the game's own scheme and host.
        return summary.Length > 0 && summary.StartsWith(_summaryPrefix, StringComparison.Ordinal);
    }
}

/// <summary>Links of the attribution service's host "af", whose campaign is read from the query.</summary>
public sealed class AppsFlyerAttributionSetter(ITimeProvider time) : BaseAttributionSetter(time)
{
    public const string Host = "af";
    public const string AfCampaignIdKey = "af_c_id";

    public override string DeeplinkHost => Host;

    public override bool TryParseCampaign(Uri link, out string campaign, out ulong campaignNumericId)
    {
        var query = Query(link);
        campaign = query.Get(Attributions.Campaign) ?? "";
        campaignNumericId = 0;
        if (campaign.Length == 0)
            return false;
        // Keys are tried in this order and the first non-empty value ends the search, even if it
        // parses to 0. With "campaignId=&campaign_id=7" the empty value is passed over and the id
        // is 7.
        foreach (
            var key in new[] { Attributions.CampaignNumId, Attributions.CampaignNumIdAlternative, AfCampaignIdKey }
        )
            if (query.Get(key) is { Length: > 0 } value)
            {
                campaignNumericId = ParseNumericId(value);
                break;
            }
        // The name alone decides success; a missing numeric id leaves 0.
        return true;
    }
}
