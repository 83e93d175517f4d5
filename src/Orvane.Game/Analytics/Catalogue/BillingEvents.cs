using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Catalogue;

/// <summary>A rich event about an offer of the store.</summary>
public class AnalyticsBillingEvent : AnalyticsRichEvent
{
    [SerializeEnumAs(typeof(ushort))]
    public EnumBillingGoodsGroup offer_type;
    public uint offer_proto_id;
}

/// <summary>A granted purchase; also the economics context of its grant.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed partial class Billing : AnalyticsBillingEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.BillingPayment;
    public string tx_id = "";
    public string external_tx_id = "";
    public ulong internal_payment_id;
    public string payload = "";
    public string sku = "";
    public uint price;
    public double local_currency_price;
    public uint gems_received;

    [SerializeEnumAs(typeof(byte))]
    public EnumPaymentSource source;
    public long server_side_creation_time;
}

/// <summary>One step of processing a purchase.</summary>
[QuillonSend]
public sealed class EventBillingProcessingLog : AnalyticsBillingEvent
{
    public uint sequence_id;

    [SerializeEnumAs(typeof(ushort))]
    public EnumBillingPaymentProcessingStep step;
    public double lifetime_sec;
    public string extra_info = "";
    public string sku = "";
    public string payload = "";
    public string order_id = "";
}

/// <summary>An offer started.</summary>
[QuillonSend]
public sealed class EventOfferStart : AnalyticsBillingEvent
{
    public uint payment_chain_id;
}

/// <summary>An offer was shown.</summary>
[QuillonSend]
public sealed class EventOfferShow : AnalyticsBillingEvent
{
    public uint payment_chain_id;
}

/// <summary>An offer was clicked.</summary>
[QuillonSend]
public sealed class EventOfferClick : AnalyticsBillingEvent
{
    [SerializeEnumAs(typeof(byte))]
    public EnumOfferClickType click_type;
    public uint payment_chain_id;
}

/// <summary>An offer was bought.</summary>
[QuillonSend]
public sealed class EventOfferPurchase : AnalyticsBillingEvent
{
    public string sku = "";
    public string order_id = "";
    public uint real_money_price;
    public uint gems_received;
    public uint payment_chain_id;
}

/// <summary>One resource line of an economics transaction, with the balance after it.</summary>
[QuillonSend]
public sealed class ResourceFlow : AnalyticsBillingEvent
{
    public uint resource_id;
    public long amount_delta;
    public uint context;
    public long balance;
    public ulong event_proto_id;
    public uint subcontext;
    public long transaction_id;
    public ulong conf_proto_id;
}

/// <summary>Economics context: a season pass ticket purchase.</summary>
[EconomicsEvent(EnumContext.SeasonPassTicket)]
public sealed partial class SeasonPassTicketEvent : AnalyticsBillingEvent, IActivityEconomicsEvent;

/// <summary>Economics context: a payment chain milestone reward.</summary>
public sealed partial class EventPaymentChainReward : AnalyticsBillingEvent, IActivityEconomicsEvent
{
    public EnumContext economics_context = EnumContext.PaymentChainFree;
    public uint subcontext;
    public ulong event_proto_id;
}
