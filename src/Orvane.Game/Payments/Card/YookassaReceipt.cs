using System.Text.Json;
using System.Text.Json.Serialization;
using Orvane.Core;
using Orvane.Game.Payments.Registration;
using Orvane.IAP;

namespace Orvane.Game.Payments.Card;

/// <summary>How far one card purchase has come; each step is stored before the next risky one.</summary>
public enum YookassaReceiptStatus
{
    Tokenizing = 0,
    Invoicing = 1,
    Confirming = 2,
    VerifyPending = 3,
    VerifyPaymentSucceeded = 4,
    Consuming = 5,
    Processed = 6,
    WaitingSberbank = 7,
}

/// <summary>The product of a card purchase: the form's product with the offer's SKU.</summary>
public sealed class YookassaPurchaseProduct : Product
{
    public string Sku = "";

    public YookassaPurchaseProduct() { }

    public YookassaPurchaseProduct(string sku, string currency, double price)
    {
        Sku = sku;
        Currency = currency;
        Price = price;
    }

    public override string ToString() => "Sku:" + Sku + "," + base.ToString();
}

/// <summary>
/// The saved state of one card purchase, kept in the stored preferences under its payment id so that a purchase
/// interrupted while it is confirmed or verified is found again. Every card receipt is a sandbox one.
/// </summary>
public sealed class YookassaReceipt : IReceiptSandbox
{
    public const string PREFS_KEY = "YookassaPaymentAPI_Receipt_";
    public const long TokenLifetimeSeconds = 7200;

    private static readonly MergeTaggedLogger _log = new("YookassaReceipt", true);

    // The server's answers resume on pool threads, so two consumptions of one payment may move its receipt at once:
    // a step and its write are one, so that the stored step is always the last one taken, never an earlier one
    // written after it.
    private readonly object _writing = new();

    public YookassaReceiptStatus Status;
    public bool Sandbox;
    public string Payload = "";
    public string Token = "";
    public long TokenCreateTime;
    public string ConfirmationUrl = "";
    public string PaymentMethodType = "";
    public string Email = "";
    public string TxID = "";
    public YookassaPurchaseProduct Product = new();

    public YookassaReceipt() { }

    public YookassaReceipt(Offer offer, string currency, string payload, bool sandbox)
    {
        Status = YookassaReceiptStatus.Tokenizing;
        Sandbox = sandbox;
        Payload = payload;
        Product = new YookassaPurchaseProduct(offer.SKU, currency, offer.InternalPrice);
        if (offer is OfferLocalized localized)
            Product.Title = localized.LocalizedTitle;
    }

    public bool IsSandbox => Sandbox;

    public bool IsRestoreStatus => IsRestore(Status);

    // A receipt left while its invoice was being created may have been charged by the server already: the server's
    // verdict decides it too.
    public static bool IsRestore(YookassaReceiptStatus status) =>
        status
            is YookassaReceiptStatus.Invoicing
                or YookassaReceiptStatus.Confirming
                or YookassaReceiptStatus.VerifyPending;

    /// <summary>The payment id of the receipt's payload; 0 when it has none.</summary>
    public ulong PaymentId => CardPayloads.PaymentId(Payload);

    public string DeveloperPayload() => Payload;

    public string GetRawReceipt() => ToString();

    public void Save()
    {
        try
        {
            var id = PaymentId;
            if (id == 0)
                return;
            lock (_writing)
                Prefs.Store.SetString(PREFS_KEY + id, CardStoredText.Seal(ToJson()));
            CardStoredText.ReachDisk(_log);
        }
        catch (Exception e)
        {
            _log.Error("Failed to save receipt: " + e.Message);
        }
    }

    public static YookassaReceipt? Load(ulong paymentId)
    {
        if (paymentId == 0)
            return null;
        try
        {
            var text = Prefs.Store.GetString(PREFS_KEY + paymentId, "");
            return text.Length == 0 || CardStoredText.Open(text) is not { } json ? null : FromJson(json);
        }
        catch (Exception e)
        {
            _log.Error("Failed to load receipt " + paymentId + ": " + e.Message);
            return null;
        }
    }

    public void Delete(bool save)
    {
        try
        {
            var key = PREFS_KEY + PaymentId;
            if (Prefs.Store.HasKey(key))
                Prefs.Store.DeleteKey(key);
            if (save)
                CardStoredText.ReachDisk(_log);
        }
        catch (Exception e)
        {
            _log.Error("Failed to delete receipt: " + e.Message);
        }
    }

    public void SetToken(string newToken, string paymentMethodType, ITimeProvider timeProvider)
    {
        lock (_writing)
        {
            Token = newToken;
            PaymentMethodType = paymentMethodType;
            TokenCreateTime = timeProvider.CurrentTimeStamp;
            Save();
        }
    }

    public void StateChange(YookassaReceiptStatus newState)
    {
        lock (_writing)
        {
            Status = newState;
            Save();
        }
    }

    /// <summary>A token lives two hours; a receipt that never got one counts as expired, one in a restore status never.</summary>
    public bool IsTokenExpired(ITimeProvider timeProvider) =>
        !IsRestoreStatus && TokenCreateTime + TokenLifetimeSeconds <= timeProvider.CurrentTimeStamp;

    public override string ToString() =>
        "Sandbox:"
        + Sandbox
        + ","
        + "Status:"
        + Status
        + ","
        + "TxID:"
        + TxID
        + ",Token:"
        + YookassaServerApi.MaskToken(Token)
        + ","
        + "TokenCreateTime:"
        + TokenCreateTime
        + ","
        + "PaymentMethodType:"
        + PaymentMethodType
        + ",ConfirmationUrl:"
        + YookassaServerApi.MaskUrl(ConfirmationUrl)
        + ",Payload:"
        + Payload
        + ",Product:{"
        + Product
        + "}";

    public string ToJson() => JsonSerializer.Serialize(Stored.From(this), CardJson.Options);

    public static YookassaReceipt? FromJson(string text) =>
        JsonSerializer.Deserialize<Stored>(text, CardJson.Options)?.ToReceipt();

    /// <summary>The stored form; the customer id of the product is not kept.</summary>
    internal sealed class Stored
    {
        public int Status { get; set; }
        public bool Sandbox { get; set; }
        public string Payload { get; set; } = "";
        public string Token { get; set; } = "";
        public long TokenCreateTime { get; set; }
        public string ConfirmationUrl { get; set; } = "";
        public string PaymentMethodType { get; set; } = "";
        public string Email { get; set; } = "";
        public string TxID { get; set; } = "";
        public StoredProduct? Product { get; set; }

        public static Stored From(YookassaReceipt receipt) =>
            new()
            {
                Status = (int)receipt.Status,
                Sandbox = receipt.Sandbox,
                Payload = receipt.Payload,
                Token = receipt.Token,
                TokenCreateTime = receipt.TokenCreateTime,
                ConfirmationUrl = receipt.ConfirmationUrl,
                PaymentMethodType = receipt.PaymentMethodType,
                Email = receipt.Email,
                TxID = receipt.TxID,
                Product = new StoredProduct
                {
                    Price = receipt.Product.Price,
                    Currency = receipt.Product.Currency,
                    Title = receipt.Product.Title,
                    Subtitle = receipt.Product.Subtitle,
                    Sku = receipt.Product.Sku,
                },
            };

        public YookassaReceipt ToReceipt() =>
            new()
            {
                Status = (YookassaReceiptStatus)Status,
                Sandbox = Sandbox,
                Payload = Payload ?? "",
                Token = Token ?? "",
                TokenCreateTime = TokenCreateTime,
                ConfirmationUrl = ConfirmationUrl ?? "",
                PaymentMethodType = PaymentMethodType ?? "",
                Email = Email ?? "",
                TxID = TxID ?? "",
                Product = new YookassaPurchaseProduct(Product?.Sku ?? "", Product?.Currency ?? "", Product?.Price ?? 0)
                {
                    Title = Product?.Title ?? "",
                    Subtitle = Product?.Subtitle ?? "",
                },
            };
    }

    internal sealed class StoredProduct
    {
        public double Price { get; set; }
        public string Currency { get; set; } = "";
        public string Title { get; set; } = "";
        public string Subtitle { get; set; } = "";
        public string Sku { get; set; } = "";
    }
}

/// <summary>The JSON conventions of the card payment's stored records: member names as written, nothing else.</summary>
internal static class CardJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };
}

/// <summary>The payment id a purchase payload carries, read quietly.</summary>
internal static class CardPayloads
{
    private static readonly NullLogger Quiet = new();

    public static ulong PaymentId(string? payload) =>
        PurchasePayloads.PayloadFromString(payload ?? "", Quiet).payment_id;
}
