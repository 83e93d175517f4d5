using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>The bought offer and its store order, as the offer purchase event reports them.</summary>
public sealed record EventOfferPurchaseControllerInfo(Offer? Offer, string OrderId);

/// <summary>
/// Sends the offer purchase event for bought offers that are live-event offers (those with an offer id); a step of
/// the payment chain carries the chain's id.
/// </summary>
public sealed class EventOfferPurchaseController(Analytic analytic)
{
    private uint _paymentChainId;

    /// <summary>The running payment chain's id, which its purchases report.</summary>
    public void SetPaymentChainId(uint paymentChainId) => _paymentChainId = paymentChainId;

    public void TrySendOfferPurchaseEvent(EventOfferPurchaseControllerInfo info)
    {
        if (info.Offer is not { } offer || offer.OfferProtoId == EnumOfferId.None)
            return;
        var e = analytic.New<EventOfferPurchase>();
        e.offer_type = offer.Group;
        e.offer_proto_id = (uint)offer.OfferProtoId;
        e.sku = offer.SKU;
        e.order_id = info.OrderId;
        e.real_money_price = (uint)offer.InternalPrice;
        e.gems_received = (uint)Math.Min(offer.GetHardCurrencyAmount(), uint.MaxValue);
        if (offer.Group == EnumBillingGoodsGroup.PaymentChain)
            e.payment_chain_id = _paymentChainId;
        analytic.Fire(e);
    }
}
