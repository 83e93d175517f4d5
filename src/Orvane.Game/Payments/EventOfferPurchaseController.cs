using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Events;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>Sends the offer purchase event for bought offers that are live-event offers (those with an offer id).</summary>
public sealed class EventOfferPurchaseController(Analytic analytic)
{
    public void TrySendOfferPurchaseEvent(Offer offer, string orderId)
    {
        if (offer.OfferProtoId == EnumOfferId.None)
            return;
        var e = analytic.New<EventOfferPurchase>();
        e.offer_type = offer.Group;
        e.offer_proto_id = (uint)offer.OfferProtoId;
        e.sku = offer.SKU;
        e.order_id = orderId;
        e.real_money_price = (uint)offer.InternalPrice;
        e.gems_received = (uint)offer.GetHardCurrencyAmount();
        analytic.Fire(e);
    }
}
