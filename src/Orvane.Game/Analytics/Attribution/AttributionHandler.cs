/*
 * Receives attribution links, from callers or from DirectDeeplinkHandler, and turns them into
 * campaign rows. A link is parsed as a URI and matched to a setter by its prefix; the setter
 * appends a row to the list held here, and OnCampaignAdded is then raised. The list and the id
 * factory are shared by the setters and refilled by Load, so Load belongs before Startup, which
 * may deliver waiting links at once.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Attribution;

/// <summary>Turns attribution links into the player's ad-campaign records.</summary>
public interface IAttributionHandler
{
    void Startup();

    void SetAttributionInfo(string link, EnumUACampaignInfoSource source);

    string GetFirstCampaign();
}

/// <summary>
/// Picks the one campaign setter that recognises a link by its prefix, and keeps at most one record per campaign
/// name for the whole life of the player: the first link that names a campaign wins.
/// </summary>
public sealed class AttributionHandler : IAttributionHandler, IPersistent<DataGame>, IDisposable
{
    private static readonly TaggedLogger Logger = new(nameof(AttributionHandler), true);

    /// <summary>
    /// Kept in order of arrival, stored rows first; GetFirstCampaign relies on it.
    /// </summary>
    private readonly List<DataUAAdCampaign> _campaigns = [];
    private readonly AutoIdFactory _ids = new();
    private readonly DirectDeeplinkHandler _directDeeplink;
    private readonly IGameAttributionSetter[] _attributionSetters;

    public AttributionHandler(ITimeProvider time, DirectDeeplinkHandler directDeeplink)
    {
        _directDeeplink = directDeeplink;
        _attributionSetters = [new VarloAttributionSetter(time), new AppsFlyerAttributionSetter(time)];
    }

    public event Action<DataUAAdCampaign>? OnCampaignAdded;

    public IReadOnlyList<DataUAAdCampaign> Campaigns => _campaigns;

    public void Startup()
    {
        // Subscribing must come first: the handler's Startup drains its queue only while it has a
        // listener, and links left in the queue are not retried on later arrivals.
        _directDeeplink.OnDeeplinkDetected += OnDirectDeeplinkDetected;
        _directDeeplink.Startup();
    }

    public void SetAttributionInfo(string link, EnumUACampaignInfoSource source)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            Logger.Warn("SetAttributionInfo: failed to parse URI '" + link + "': not an absolute URI");
            return;
        }
        Logger.Debug("{0}: {1}, '{2}'", "SetAttributionInfo", source, link);
        if (ResolveSetter(uri) is not { } setter)
        {
            Logger.Warn("No attribution setter found for link: '" + link + "'");
            return;
        }
        // The setter adds the row to _campaigns itself. An id of 0 marks the default row, returned
        // when the link held no campaign or a known one, so listeners hear only of new rows.
        var row = setter.SetCampaign(uri, _campaigns, _ids, source);
        if (row.id != 0)
            OnCampaignAdded?.Invoke(row);
    }

    public string GetFirstCampaign() => _campaigns.Count > 0 ? _campaigns[0].campaign ?? "" : "";

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.ua_ad_campaigns)
        {
            // The factory must see stored ids before it numbers new rows. No event is raised here,
            // so restored campaigns are not reported again.
            _ids.Recognize(row.id);
            _campaigns.Add(row);
        }
    }

    public void Save(DataGame dataGame) => dataGame.ua_ad_campaigns.AddRange(_campaigns);

    public void Dispose()
    {
        _directDeeplink.OnDeeplinkDetected -= OnDirectDeeplinkDetected;
        _directDeeplink.Shutdown();
    }

    private void OnDirectDeeplinkDetected(string deeplink) =>
        SetAttributionInfo(deeplink, EnumUACampaignInfoSource.DirectDeeplink);

    private IGameAttributionSetter? ResolveSetter(Uri uri)
    {
        // The first match wins. The setters' hosts, "ua" and "af", differ, so their prefixes
        // cannot both match one link.
        foreach (var setter in _attributionSetters)
        {
            if (setter.CanUse(uri))
                return setter;
            Logger.Debug("ResolveSetter: " + setter.GetType().Name + " skipped for link host='" + uri.Host + "'");
        }
        return null;
    }
}
