using System.Globalization;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Attribution;

/// <summary>Reports every newly recorded ad campaign as an analytics event, with a group taken from its name.</summary>
public sealed class AttributionStatSender : IDisposable
{
    private readonly AttributionHandler _handler;
    private readonly Analytic _analytic;
    private readonly IAnalyticsPlayerProfile _player;

    public AttributionStatSender(AttributionHandler handler, Analytic analytic, IAnalyticsPlayerProfile player)
    {
        _handler = handler;
        _analytic = analytic;
        _player = player;
        _handler.OnCampaignAdded += OnCampaignAdded;
    }

    public void Dispose() => _handler.OnCampaignAdded -= OnCampaignAdded;

    /// <summary>The text before the first '_' or ' ', or the whole name when none comes after its first letter.</summary>
    public static string ExtractCampaignGroup(string? campaign)
    {
        if (string.IsNullOrEmpty(campaign))
            return "";
        var i = campaign.IndexOfAny(['_', ' ']);
        return i >= 1 ? campaign[..i] : campaign;
    }

    private void OnCampaignAdded(DataUAAdCampaign data)
    {
        var e = _analytic.New<UaAdCampaigns>();
        e.reg_time = _player.RegTime;
        e.info_source = data.info_source;
        e.campaign_group = ExtractCampaignGroup(data.campaign);
        e.campaign = (data.campaign ?? "").ToLower(CultureInfo.InvariantCulture);
        e.campaign_numeric_id = data.campaign_numeric_id;
        _analytic.Fire(e);
    }
}
