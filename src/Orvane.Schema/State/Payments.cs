using System.Text;
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataClientPayment.result`.</summary>
public enum EnumBillingPaymentResult
{
    OK = 0,
    Cancelled = 1,
    ErrInet = 2,
    ErrNotReady = 3,
    ErrBusy = 4,
    ErrVerify = 5,
    ErrSystem = 6,
    ErrDisabled = 7,
    ErrDeclined = 8,
    ErrAlreadyPurchased = 9,
    ErrItemUnavailable = 10,
    ErrUnknown = 11,
    ErrServerInternal = 12,
    ErrServerIncompatible = 13,
    ErrUnsupportedBuild = 14,
    ErrServerUnknown = 15,
    ErrUnsupportedRegion = 16,
    ErrServerNoSession = 17,
    ErrVerifyTryAgain = 18,
    ErrNoPromotedIAPSupport = 19,
    ErrRuStoreNotInstalled = 101,
    ErrRuStoreOutdated = 102,
    ErrRuStoreNotLoggedIn = 103,
    ErrRuStoreRateLimitReached = 104,
    ErrRuStoreAppNotVerifiedYet = 105,
    ErrRuStoreInet = 106,
    ErrRuStoreNotLoggedInVKIDStandalone = 107,
    ErrRuStoreInternal = 108,
    ErrRuStorePurchasedButNotConsumed = 109,
    ErrRuStorePurchaseAbandoned = 120,
    ErrRuStorePurchaseExpired = 121,
    ErrRuStoreMobileOperator = 122,
    ErrRuStoreBusy = 124,
    ErrYookassaWaitSberPayPurchase = 110,
    ErrS2SConfirmationWaitTimeExceeded = 201,
    ErrTOLVHostUnavailable = 202,
    ErrWebShopConfirmationWaitTimeExceeded = 301,
}

/// <summary>A step of processing one purchase, as the purchase log reports it.</summary>
public enum EnumBillingPaymentProcessingStep
{
    Unknown = 0,
    Initiated = 10,
    Cancelled = 20,
    PayloadRequestStarted = 30,
    PayloadRequestComplete = 40,
    SysFlowStarted = 50,
    SysFlowComplete = 60,
    ServerVerificationStarted = 70,
    ServerVerificationComplete = 80,
    SysConsumeStarted = 90,
    SysConsumeComplete = 100,
    SysConsumePostponed = 101,
    Complete = 110,
    RewardGranted = 120,
    PromotedPaymentDetected = 130,
    YookassaTokenizationStarted = 140,
    YookassaTokenizationComplete = 150,
    YookassaGetConfirmationUrlStarted = 160,
    YookassaGetConfirmationUrlComplete = 170,
    YookassaConfirmationStarted = 180,
    YookassaConfirmationComplete = 190,
    YookassaPaymentVerifyStarted = 200,
    YookassaPaymentVerifyComplete = 210,
    YandexPaymentVerifyStarted = 220,
    RuStorePurchaseCreated = 230,
    RuStorePaymentStarted = 240,
    RuStorePaymentCompleted = 250,
    RuStorePaymentFailed = 260,
    RuStorePurchaseCancelled = 270,
    RuStorePaymentSuccess = 320,
    Error = 32000,
}

/// <summary>The values of `DataClientPayment.status`.</summary>
public enum EnumClientPaymentStatus
{
    Pending = 1,
    Verified = 2,
    Complete = 0,
}

/// <summary>The values of `DataClientPayment.source` and `TolvPaymentAuxData.source`.</summary>
public enum EnumPaymentSource
{
    Unknown = 0,
    Debug = 1,
    YookassaIAP = 2,
    RuStoreIAP = 3,
    RuStoreIAPSandbox = 4,
}

/// <summary>The values of `DataPending.purpose` and `DataPendingId.purpose`.</summary>
public enum EnumPendingPurpose
{
    Any = -1,
    None = 0,
    AddResource = 1,
    RestorePayment = 2,
    RuStoreIAP = 3,
    RuStoreIAPSandbox = 4,
    RuStoreIAPCancel = 5,
}

/// <summary>The values of `DataPending.status`.</summary>
public enum EnumPendingStatus
{
    Pending = 0,
    Received = 1,
    Complete = 2,
    RejectedPurpose = 3,
    RejectedPayload = 4,
}

/// <summary>The values of `DataClientPayment.qa_role`.</summary>
public enum EnumQAUserRole
{
    Unknown = 0,
    RegularUser = 1,
    QATester = 2,
}

/// <summary>The values of `TolvDevPayload.status`.</summary>
public enum EnumTolvPaymentStatus
{
    Completed = 0,
    Closed = 1,
    NotIAP = 2,
    NotChecked = 3,
    Canceled = 4,
}

/// <summary>One expiring counter.</summary>
[Record]
public partial struct DataLimit
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public ulong packed_id;

    [WireKey("v")]
    public long value;

    [WireKey("t")]
    public long mtime;
}

/// <summary>One pending: a grant or payment notice held by the server for the player.</summary>
[Record]
public partial struct DataPending
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public ulong id;

    [WireKey("s")]
    public EnumPendingStatus status;

    [WireKey("c")]
    public long ctime;

    [WireKey("t")]
    public long claim_time;

    [RowKey, WireKey("k")]
    public EnumPendingPurpose purpose;

    [WireKey("j")]
    public ArraySegment<byte> payload_json;

    /// <summary>Whether both rows name the same pending: same id and purpose, whatever their state.</summary>
    public readonly bool IsEqual(DataPending other) => id == other.id && purpose == other.purpose;

    public void SetPayload(string text) => payload_json = new ArraySegment<byte>(Encoding.UTF8.GetBytes(text));

    /// <summary>The payload text, or null when the row holds no payload at all.</summary>
    public readonly string? GetPayload() =>
        payload_json.Array is null
            ? null
            : Encoding.UTF8.GetString(payload_json.Array, payload_json.Offset, payload_json.Count);

    public override readonly string ToString() =>
        $"id={id}, purpose={purpose}, status={status}, payload={GetPayload()}";

    /// <summary>Sets the status; leaving the pending state also stamps the claim time.</summary>
    public void ChangeStatus(EnumPendingStatus newStatus, long time)
    {
        status = newStatus;
        if (newStatus != EnumPendingStatus.Pending)
            claim_time = time;
    }

    /// <summary>A settled pending expires a week after it was claimed; an open one never does.</summary>
    public readonly bool IsExpired(long currentTimestamp) =>
        currentTimestamp - claim_time > ExpirySeconds
        && status
            is EnumPendingStatus.Complete
                or EnumPendingStatus.RejectedPurpose
                or EnumPendingStatus.RejectedPayload;

    private const long ExpirySeconds = 7 * 24 * 3600;
}

/// <summary>The common base of pending payloads.</summary>
[Record]
public partial class PendingPayloadBase;

/// <summary>A payload that shows the player a letter.</summary>
[Record]
public partial class PendingPayloadLetter : PendingPayloadBase
{
    [WireKey("p")]
    public uint text_config;

    [WireKey("t")]
    public string text = "";
}

/// <summary>A letter with resources to grant.</summary>
[Record]
public partial class PendingPayloadAddResource : PendingPayloadLetter
{
    [WireKey("r")]
    public List<PendingRewardItem> resources = [];
}

/// <summary>One item or resource to grant.</summary>
[Record]
public partial class PendingRewardItem : IReadOnlyItemAmount
{
    [WireKey("i")]
    public uint proto_id;

    [WireKey("a")]
    public long amount;

    public uint ProtoId => proto_id;

    public long Amount => amount;
}

/// <summary>A store payment that the server reports.</summary>
[Record]
public partial class PendingPayloadPayment : PendingPayloadBase
{
    [WireKey("s")]
    public string sku = "";

    [WireKey("t")]
    public string explicit_tx_id = "";

    [WireKey("i")]
    public ulong internal_payment_id;

    [WireKey("r")]
    public double gross_revenue_rub;

    [WireKey("p")]
    public double gross_revenue_local;

    [WireKey("c")]
    public string local_currency_code = "";
}

/// <summary>One entry of the payment history.</summary>
[Record]
public partial struct DataClientPayment
{
    [RowKey, WireKey("i")]
    public uint id;

    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("s")]
    public EnumClientPaymentStatus status;

    [WireKey("o")]
    public string order_id;

    [WireKey("sk")]
    public string sku;

    [WireKey("pr")]
    public uint price;

    [WireKey("m")]
    public uint money_received;

    [WireKey("pl")]
    public string payload;

    [WireKey("t")]
    public long timestamp;

    [WireKey("g")]
    public uint player_gross;

    [WireKey("r")]
    public EnumBillingPaymentResult result;

    [WireKey("qa")]
    public EnumQAUserRole qa_role;

    [WireKey("sr")]
    public EnumPaymentSource source;

    [WireKey("e")]
    public string external_tx_id;

    [WireKey("pf")]
    public double price_float;

    [WireKey("gf")]
    public double player_gross_float;
}

/// <summary>The payload that the client attaches to a purchase, carried as JSON text (member names = field names) in the purchase's payload and in `payload` of `DataClientPayment`.</summary>
[Record]
public partial class DataPurchasePayload
{
    [WireKey("pi")]
    public ulong payment_id;

    [WireKey("tx")]
    public string tx_id = "";

    [WireKey("ct")]
    public long ctime;
}

/// <summary>Developer payload of a payment made through the publisher's platform kit.</summary>
[Record(ClassId = 222163206)]
public partial class TolvDevPayload
{
    [WireKey("pi")]
    public ulong payment_id;

    [WireKey("s")]
    public EnumTolvPaymentStatus status;

    [WireKey("tx")]
    public string tx_id = "";

    [WireKey("ct")]
    public long ctime;

    [WireKey("u")]
    public ulong player_id;
}

/// <summary>Side data kept for one such payment.</summary>
[Record(ClassId = 203457489)]
public partial class TolvPaymentAuxData
{
    [WireKey("p")]
    public TolvDevPayload payload = new();

    [WireKey("w")]
    public string client_side_order_id = "";

    [WireKey("n")]
    public string tolv_receipt = "";

    [WireKey("s")]
    public EnumPaymentSource source;
}

/// <summary>A list of payment side data.</summary>
[Record(ClassId = 186337021)]
public partial class TolvPaymentAuxDataRepo
{
    [WireKey("p")]
    public List<TolvPaymentAuxData> payments = [];
}

/// <summary>State of the asset download optimiser.</summary>
[Record(ClassId = 235582841)]
public partial class DataRuvexState
{
    public string app_version = "";
    public ArraySegment<byte> current_remote_bundles_state;
}
