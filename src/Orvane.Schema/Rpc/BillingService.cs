using Orvane.Records;

namespace Orvane.Schema.BillingService;

/// <summary>Marks the RPCs of the billing service.</summary>
public interface IRpc : Orvane.Records.IRpc;

/// <summary>Where the billing service lives on the gateway.</summary>
public static class Service
{
    public const string Name = "BillingService";

    public const string Route = "/billing";
}

/// <summary>Whether a purchase could be completed; 0 names no status.</summary>
public enum CompletePurchaseStatus
{
    OK = 1,
    INVALID_PAYMENT = 2,
    INVALID_STATE = 3,
}

/// <summary>The outcome of creating a card payment; 0 names no status.</summary>
public enum YookassaCreatePaymentStatus
{
    OK_PAYMENT_PENDING = 1,
    OK_PAYMENT_SUCCEEDED = 2,
    INVALID_PAYMENT = 3,
    API_ERROR = 4,
    PAYMENT_CANCELED = 5,
    PAYMENT_COMPLETED = 6,
    EMPTY_EMAIL = 7,
}

/// <summary>The outcome of validating a card payment; 0 names no status.</summary>
public enum YookassaValidatePaymentStatus
{
    OK = 1,
    INVALID_PAYMENT = 2,
    API_ERROR = 3,
    PAYMENT_CANCELED = 4,
    PAYMENT_COMPLETED = 5,
    TRY_AGAIN = 6,
}

/// <summary>How the player paid.</summary>
public enum EnumPaymentMethod
{
    None = 0,
    BankCard = 1,
    YooMoney = 2,
    Sberbank = 3,
    TinkoffBank = 4,
    SBP = 5,
    SberLoan = 6,
    SberBnpl = 7,
    B2BSberbank = 8,
    MobileBalance = 9,
    Cash = 10,
    ElectronicCertificate = 11,
}

/// <summary>Creates a payment on the server for an offer being bought.</summary>
public sealed partial class CREATE_PURCHASE() : RpcMessage<CREATE_PURCHASE.Request, CREATE_PURCHASE.Response>(120), IRpc
{
    /// <summary>The purchase summary.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("p")]
        public PurchaseData purchase = new();

        /// <summary>
        /// The client's key of this registration, the same however often it is sent: the server answers a repeat with
        /// the payment it made the first time. Empty from a client that sends none.
        /// </summary>
        [WireKey("k")]
        public string purchase_key = "";
    }

    /// <summary>The server's id of the new payment and when it was made.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("pi")]
        public ulong payment_id;

        [WireKey("c")]
        public long payment_created_at;
    }
}

/// <summary>Completes a payment.</summary>
public sealed partial class COMPLETE_PURCHASE()
    : RpcMessage<COMPLETE_PURCHASE.Request, COMPLETE_PURCHASE.Response>(121),
        IRpc
{
    /// <summary>The payment to complete.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("p")]
        public ulong payment_id;
    }

    /// <summary>Whether it was completed.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public CompletePurchaseStatus status;
    }
}

/// <summary>Creates a card payment from a payment token.</summary>
public sealed partial class YOOKASSA_CREATE_PAYMENT()
    : RpcMessage<YOOKASSA_CREATE_PAYMENT.Request, YOOKASSA_CREATE_PAYMENT.Response>(300),
        IRpc
{
    /// <summary>The token, the payment and the player's e-mail address.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("p")]
        public string payment_token = "";

        [WireKey("pi")]
        public ulong payment_id;

        [WireKey("e")]
        public string email = "";
    }

    /// <summary>The outcome, the confirmation URL and the provider's transaction id.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public YookassaCreatePaymentStatus status;

        [WireKey("u")]
        public string url = "";

        [WireKey("t")]
        public string tx_id = "";
    }
}

/// <summary>Checks whether a card payment went through.</summary>
public sealed partial class YOOKASSA_VALIDATE_PAYMENT()
    : RpcMessage<YOOKASSA_VALIDATE_PAYMENT.Request, YOOKASSA_VALIDATE_PAYMENT.Response>(301),
        IRpc
{
    /// <summary>The payment to check.</summary>
    [Record(Registered = false)]
    public partial class Request : TicketedRecord
    {
        [WireKey("p")]
        public ulong payment_id;
    }

    /// <summary>The outcome, the amount received and how the player paid.</summary>
    [Record(Registered = false)]
    public partial class Response
    {
        [WireKey("s")]
        public YookassaValidatePaymentStatus status;

        [WireKey("i")]
        public float income_amount;

        [WireKey("pm")]
        public EnumPaymentMethod payment_method;
    }
}

/// <summary>The summary of a purchase that creating a payment carries.</summary>
[Record(ClassId = 273076045)]
public partial class PurchaseData
{
    [WireKey("plr")]
    public ulong player_id;

    [WireKey("src")]
    public EnumPaymentSource payment_source;

    [WireKey("sku")]
    public string sku = "";

    [WireKey("pr")]
    public uint price;

    [WireKey("cur")]
    public string currency = "";

    [WireKey("tid")]
    public uint table_id;

    [WireKey("ot")]
    public EnumBillingGoodsGroup offer_type;

    [WireKey("oi")]
    public uint offer_id;

    [WireKey("c")]
    public string country = "";

    [WireKey("ctr")]
    public string country_region = "";

    [WireKey("os")]
    public string os = "";

    [WireKey("dm")]
    public string device_model = "";

    [WireKey("dil")]
    public ulong device_id_lower;

    [WireKey("diu")]
    public ulong device_id_upper;

    [WireKey("iil")]
    public ulong install_id_lower;

    [WireKey("iiu")]
    public ulong install_id_upper;

    [WireKey("ail")]
    public ulong idfa_lower;

    [WireKey("aiu")]
    public ulong idfa_upper;

    [WireKey("idfv")]
    public string idfv = "";

    [WireKey("aid")]
    public string android_id = "";

    [WireKey("ext")]
    public string extfiles_version = "";

    [WireKey("cm")]
    public byte clock_mode;

    [WireKey("afi")]
    public string appsflyer_id = "";

    [WireKey("att")]
    public byte att;

    [WireKey("aie")]
    public bool aie;

    [WireKey("vii")]
    public string varlo_instance_id = "";

    [WireKey("t")]
    public bool is_test;
}
