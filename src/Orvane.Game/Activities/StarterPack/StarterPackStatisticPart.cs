/*
 * Reports the starter pack's start, showings and clicks to analytics. StarterPackActivityPart and
 * StarterPackScreen call the event methods, and Fire stamps each event with the offer's details
 * before sending it.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StarterPack;

/// <summary>The starter pack's analytics: its start, its showings and the clicks on it.</summary>
[ActivityPart(typeof(ProtoStarterPackStatsPart))]
public sealed class StarterPackStatisticPart(IActivity activity, Analytic analytic)
    : ActivityStatisticBasePart(activity, analytic)
{
    private StarterPackActivityPart? _pack;

    public override void Setup() => _pack = Activity.FindImplementation<StarterPackActivityPart>();

    /// <summary>
    /// The start is reported through OnOfferStartEvent instead, which the pack calls on becoming
    /// active, after any update of its offer.
    /// </summary>
    public override void OnActivityStateChanged(EnumActivityState state) { }

    public void ShowOfferEvent() => Fire(_Analytic.New<EventOfferShow>());

    public void OfferClickEvent(EnumOfferClickType clickType)
    {
        var e = _Analytic.New<EventOfferClick>();
        e.click_type = clickType;
        Fire(e);
    }

    public void OnOfferStartEvent() => Fire(_Analytic.New<EventOfferStart>());

    private void Fire(AnalyticsBillingEvent e)
    {
        e.offer_type = EnumBillingGoodsGroup.StarterPack;
        // Read at sending time, so it follows the pack's current offer; it is 0 before Setup or
        // when no offer is chosen.
        e.offer_proto_id = _pack?.OfferProtoId ?? 0;
        _Analytic.Fire(e);
    }
}
