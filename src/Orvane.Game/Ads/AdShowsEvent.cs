/*
 * Reports one ad show to analytics by filling an AdvShows event and firing it. The action, counts
 * and impression come from the caller, while the limits are read from the limit service at the
 * moment of the call, so they describe the segment in force then.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Ads;

/// <summary>The analytics event of one ad show, with the placement's limits and the shown ad's impression.</summary>
public static class AdShowsEvent
{
    public static void Fire(
        Analytic analytic,
        IAdLimitService limitService,
        EnumAdvertisingPlacementId placement,
        string placementId,
        EnumAdvShowsAction action,
        long showsCount,
        long showCost,
        AdImpressionData impression
    )
    {
        var e = analytic.New<AdvShows>();
        e.action = action;
        e.shows_count = showsCount;
        e.show_cost = showCost;
        e.placement = placement;
        // The placement is passed twice, as an enum value for the event and as the text key for
        // this lookup, so both must name the same one. AdSegmentResolver answers 0 for a key it
        // does not know.
        e.placement_daily_limit = limitService.GetPlacementDailyLimit(placementId);
        e.daily_limit_cost = limitService.GetBankDailyLimit();
        e.placement_limits_proto_id = limitService.GetCurrentSegmentProtoId();
        e.ad_unit_id = impression.AdUnitId;
        e.ad_type = impression.AdType;
        e.ad_currency = impression.Currency;
        e.ad_revenue = impression.Revenue;
        e.ad_revenue_usd = impression.RevenueUsd;
        e.ad_precision = impression.Precision;
        e.ad_network = impression.NetworkName;
        e.ad_network_ad_unit_id = impression.NetworkAdUnitId;
        e.ad_mediation_sdk_name = impression.MediationSdkName;
        analytic.Fire(e);
    }
}
