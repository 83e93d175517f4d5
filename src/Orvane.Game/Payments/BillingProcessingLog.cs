/*
 * Turns each processing step into an analytics event describing one current purchase, whose fields
 * live in the preferences. The Initiated step resets that record, taking the SKU from its extra
 * text; the setters then fill in details as they become known, and later steps read them back.
 * There is a single record, so a new Initiated step overwrites the previous purchase. A Complete
 * step also reports the offer purchase when the catalogue has the SKU.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>
/// Sends one analytics event for every processing step of a purchase, and keeps the purchase in progress in stored
/// preferences so that steps after a restart are still told apart.
/// </summary>
public class BillingProcessingLog(
    Analytic analytic,
    ITimeProvider time,
    OffersStore offers,
    EventOfferPurchaseController offerPurchases
) : IProcessingLog
{
    private const int MaxExtraInfo = 256;
    private const int MaxStoredText = 128;

    private readonly PrefInt _id = new("BillingProcessingLog_id", 0);
    private readonly PrefInt _type = new("BillingProcessingLog_type", 0);
    private readonly PrefString _sku = new("BillingProcessingLog_sku", "");
    private readonly PrefString _payload = new("BillingProcessingLog_payload", "");
    private readonly PrefString _txId = new("BillingProcessingLog_tx_id", "");
    private readonly PrefInt _offerProtoId = new("BillingProcessingLog_offer_proto_id", 0);

    public virtual void LogStep(EnumBillingPaymentProcessingStep step, string extraInfo)
    {
        // On the Initiated step this text is the SKU, so it must be cut and null-checked before
        // the record is started from it.
        extraInfo = Cut(extraInfo ?? "", MaxExtraInfo);
        if (step == EnumBillingPaymentProcessingStep.Initiated)
            StartPurchase(extraInfo);
        // The lookup follows StartPurchase so that it sees the new SKU, and reads the stored value
        // rather than GetCurrentSKU, whose shortened text could miss the catalogue key.
        var offer = offers.OffersBySKU.GetValueOrDefault(_sku.Get());
        var orderId = GetCurrentOrderId();
        // Stored only at the start, so later steps still report the id if the catalogue no longer
        // lists the offer.
        if (step == EnumBillingPaymentProcessingStep.Initiated && offer is not null)
            _offerProtoId.Update((int)offer.OfferProtoId);
        var e = analytic.New<EventBillingProcessingLog>();
        e.sequence_id = GetCurrentId();
        e.step = step;
        e.lifetime_sec = World.Current?.Time.RealTimeSinceStart ?? 0;
        e.extra_info = extraInfo;
        e.offer_proto_id = (uint)_offerProtoId.Get();
        e.offer_type = GetCurrentType();
        e.sku = GetCurrentSKU();
        e.payload = GetCurrentPayload();
        e.order_id = orderId;
        analytic.Fire(e);
        if (step == EnumBillingPaymentProcessingStep.Complete && offer is not null)
            offerPurchases.TrySendOfferPurchaseEvent(new EventOfferPurchaseControllerInfo(offer, orderId));
    }

    public virtual void SetPayload(string payloadStr) => _payload.Update(payloadStr ?? "");

    public virtual void SetOrderId(string txIDStr) => _txId.Update(txIDStr ?? "");

    public virtual void SetSKU(string skuStr) => _sku.Update(skuStr ?? "");

    public void SetOfferType(EnumBillingGoodsGroup type) => _type.Update((int)type);

    /// <summary>
    /// The id has at most 28 bits, so it survives the round trip through a signed int unchanged.
    /// </summary>
    public uint GetCurrentId() => (uint)_id.Get();

    public EnumBillingGoodsGroup GetCurrentType() => (EnumBillingGoodsGroup)_type.Get();

    public EnumOfferId GetOfferProtoId() => (EnumOfferId)_offerProtoId.Get();

    public string GetCurrentSKU() => Cut(_sku.Get(), MaxStoredText);

    public string GetCurrentOrderId() => Cut(_txId.Get(), MaxStoredText);

    public string GetCurrentPayload() => Cut(_payload.Get(), MaxStoredText);

    /// <summary>A sequence id that differs between purchases: the 28-bit CRC of the time and a random number.</summary>
    public uint MakePaymentId() =>
        Hash.CRC28(string.Format("{0}.{1}", time.CurrentTimeStamp, Random.Shared.NextSingle()));

    /// <summary>
    /// Clears the previous purchase's details first; a payload or order id set before the Initiated
    /// step is lost. With an SKU the catalogue lacks, the type stays 0.
    /// </summary>
    private void StartPurchase(string sku)
    {
        _id.Update((int)MakePaymentId());
        _type.Update(0);
        _payload.Update("");
        _txId.Update("");
        _offerProtoId.Update(0);
        SetSKU(sku);
        if (offers.OffersBySKU.GetValueOrDefault(sku) is { } offer)
            SetOfferType(offer.Group);
    }

    /// <summary>
    /// The dots come on top of the limit: 200 characters cut at 128 give 131.
    /// </summary>
    private static string Cut(string text, int max) => text.Length > max ? text[..max] + "..." : text;
}
