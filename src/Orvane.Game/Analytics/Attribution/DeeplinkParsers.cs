using System.Collections.Specialized;
using System.Text.RegularExpressions;
using System.Web;
using Orvane.Core;

namespace Orvane.Game.Analytics.Attribution;

/// <summary>Turns a raw tracker link into the summary link whose path segments carry the campaign.</summary>
public abstract partial class DeeplinkParser
{
    // Any scheme a URI may have: the game's own scheme carries a digit, which letters alone would refuse.
    public const string PATTERN = "^[a-zA-Z][a-zA-Z0-9+.-]*://.*/";

    protected static readonly TaggedLogger _log = new(nameof(DeeplinkParser), true);

    public abstract string Parse(string prefix, string deeplink);

    public static bool IsValid(string link)
    {
        if (string.IsNullOrEmpty(link))
            return false;
        try
        {
            return LinkShape().IsMatch(link);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    [GeneratedRegex(PATTERN, RegexOptions.IgnoreCase, matchTimeoutMilliseconds: 1000)]
    private static partial Regex LinkShape();

    public static string StripSlashes(string link) => link.Replace("\\/", "/");
}

/// <summary>The native builds' parser: the link itself, or the tracker link wrapped in an https link.</summary>
public sealed class DeeplinkParserRegular : DeeplinkParser
{
    public override string Parse(string prefix, string deeplink)
    {
        if (string.IsNullOrEmpty(deeplink))
        {
            _log.Debug("DeeplinkParserRegular: bad deeplink data");
            return "";
        }
        if (
            deeplink.StartsWith("https", StringComparison.Ordinal)
            && Uri.TryCreate(deeplink, UriKind.Absolute, out var uri)
            && HttpUtility.ParseQueryString(uri.Query).Get("vr_deeplink") is { Length: > 0 } wrapped
        )
            deeplink = wrapped;
        var link = StripSlashes(deeplink);
        return IsValid(link) ? link : "";
    }
}

/// <summary>The web build's parser: rewrites the page's query into the summary link's segments.</summary>
public sealed class WeblinkParser : DeeplinkParser
{
    private const string _campaignKey = "campaign";
    private const string _campaignNumIDKey = "campaignId";
    private const string _altCampaignKey = "vr_campaign";
    private const string _altCampaignNumIDKey = "vr_sub5";

    public override string Parse(string prefix, string deeplink)
    {
        if (string.IsNullOrEmpty(deeplink) || !Uri.TryCreate(deeplink, UriKind.Absolute, out var uri))
        {
            _log.Debug("WeblinkParser: bad deeplink data");
            return "";
        }
        var query = HttpUtility.ParseQueryString(uri.Query);
        var link = prefix;
        TryAddField(query, ref link, _campaignKey, [_altCampaignKey]);
        TryAddField(query, ref link, _campaignNumIDKey, [_altCampaignNumIDKey]);
        return link;
    }

    private static void TryAddField(NameValueCollection query, ref string link, string key, string[] altNames)
    {
        var value = query.Get(key);
        foreach (var name in altNames)
            value ??= query.Get(name);
        if (value is null)
            return;
        link += key + "/";
        if (value.Length > 0)
            link += value + "/";
    }
}
