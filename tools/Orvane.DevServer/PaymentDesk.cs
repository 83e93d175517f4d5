using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Orvane.Schema;
using Orvane.Schema.BillingService;

namespace Orvane.DevServer;

/// <summary>
/// The payment side of the server for the client's test payment forms: the test store reports a paid or cancelled
/// purchase here and the player gets a pending for it; card payments are created from the test form's token,
/// confirmed on the server's own confirmation page and validated, and a paid one waits for its player as a pending
/// until it is completed; both kinds are completed once. A card payment that nobody carries on expires, as a bank's
/// payment does: registered and never invoiced (the player closed the card form), or invoiced and never answered on
/// the confirmation page, it reads as expired after <see cref="CardPaymentLifetime"/> seconds, is never paid from
/// then on, and its validation answers that it was cancelled.
/// </summary>
public sealed class PaymentDesk(PlayerStore store, ILogger log, Func<string> address, Func<long> now)
{
    public const string Created = "created";
    public const string Invoiced = "invoiced";
    public const string Paid = "paid";
    public const string Cancelled = "cancelled";
    public const string Completed = "completed";
    public const string Expired = "expired";

    /// <summary>
    /// How long a card payment waits for its invoice, and its invoice for the player's answer, in seconds: as long as
    /// the game keeps the card form's token of a purchase under way.
    /// </summary>
    public const long CardPaymentLifetime = 7200;

    /// <summary>The prefix of every token the client's test card form makes; other tokens are not this server's.</summary>
    public const string TestTokenPrefix = "test_";

    public const string ConfirmPath = "/dev/card/confirm/";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// The test store's report of a purchase by its developer payload: paid gives the player a sandbox payment
    /// pending, cancelled a cancel pending. Null, and nothing changes, when the payload names no open payment of
    /// that product.
    /// </summary>
    public async Task<StoreReceipt?> ReportStorePurchase(string developerPayload, string productId, bool paid, long now)
    {
        if (ReadStorePayload(developerPayload) is not { } payload)
            return null;
        if (store.FindPayment(payload.payment_id) is not { } payment || !Answers(payment, payload.player_id))
            return null;
        if (payment.Sku != productId)
            return null;
        var invoice = "inv-" + PlayerStore.NewSecret(6);
        var pending = new PendingPayloadPayment
        {
            sku = payment.Sku,
            explicit_tx_id = invoice,
            internal_payment_id = payment.Id,
            local_currency_code = "RUB",
        };
        var purpose = paid ? EnumPendingPurpose.RuStoreIAPSandbox : EnumPendingPurpose.RuStoreIAPCancel;
        // The move and its pending are one write: a payment is never left paid with nothing waiting for the player.
        var moved = await store.MovePaymentWithPendingAsync(
            payment.Id,
            [Created],
            paid ? Paid : Cancelled,
            invoice,
            purpose,
            JsonSerializer.Serialize(pending, Json),
            now
        );
        if (!moved)
            return null;
        log.LogInformation("Test store: payment {Payment} {State}", payment.Id, paid ? "paid" : "cancelled");
        return new StoreReceipt(invoice, "pur-" + payment.Id);
    }

    /// <summary>A card payment from the test form's token: pending until the player confirms it on the page.</summary>
    public async Task CreateCardPayment(YOOKASSA_CREATE_PAYMENT r, ulong playerId)
    {
        if (await FindCurrent(r.req.payment_id) is not { } payment || !Answers(payment, playerId))
        {
            r.rsp.status = YookassaCreatePaymentStatus.INVALID_PAYMENT;
            return;
        }
        if (string.IsNullOrWhiteSpace(r.req.email))
        {
            r.rsp.status = YookassaCreatePaymentStatus.EMPTY_EMAIL;
            return;
        }
        if (!r.req.payment_token.StartsWith(TestTokenPrefix, StringComparison.Ordinal))
        {
            r.rsp.status = YookassaCreatePaymentStatus.INVALID_PAYMENT;
            return;
        }
        switch (payment.State)
        {
            case Completed:
                r.rsp.status = YookassaCreatePaymentStatus.PAYMENT_COMPLETED;
                return;
            case Cancelled:
            case Expired:
                r.rsp.status = YookassaCreatePaymentStatus.PAYMENT_CANCELED;
                return;
        }
        var key = payment.ConfirmKey.Length > 0 ? payment.ConfirmKey : PlayerStore.NewSecret(12);
        var tx = payment.TxId.Length > 0 ? payment.TxId : "card-" + PlayerStore.NewSecret(8);
        // The invoice's time is its first: an answer lost and the invoice asked for again does not make it younger.
        var invoicedAt = payment.State == Created || payment.InvoicedAt == 0 ? now() : payment.InvoicedAt;
        await store.MovePaymentAsync(
            payment.Id,
            [Created, Invoiced],
            Invoiced,
            txId: tx,
            confirmKey: key,
            invoicedAt: invoicedAt
        );
        r.rsp.status = YookassaCreatePaymentStatus.OK_PAYMENT_PENDING;
        r.rsp.tx_id = tx;
        r.rsp.url = address() + ConfirmPath + payment.Id + "?key=" + key;
        log.LogInformation("Card payment {Payment} waits for its confirmation", payment.Id);
    }

    /// <summary>The confirmation page's answer: the player paid or backed out. False for a wrong key or a settled payment.</summary>
    public bool Confirm(ulong paymentId, string key, bool paid) =>
        SqliteWriter.Wait(() => ConfirmAsync(paymentId, key, paid));

    public async Task<bool> ConfirmAsync(ulong paymentId, string key, bool paid)
    {
        if (
            await FindCurrent(paymentId) is not { } payment
            || payment.ConfirmKey.Length == 0
            || !CryptographicOperations.FixedTimeEquals(
                Encoding.UTF8.GetBytes(payment.ConfirmKey),
                Encoding.UTF8.GetBytes(key)
            )
        )
            return false;
        // A paid card payment waits for its player on the server as well, from this moment until it is completed: a
        // game that lost its own record of the purchase, installed again or on another device, still receives it.
        var moved = paid
            ? await store.MovePaymentWithPendingAsync(
                payment.Id,
                [Invoiced],
                Paid,
                payment.TxId,
                EnumPendingPurpose.RestorePayment,
                JsonSerializer.Serialize(
                    new PendingPayloadPayment
                    {
                        sku = payment.Sku,
                        explicit_tx_id = payment.TxId,
                        internal_payment_id = payment.Id,
                        local_currency_code = "RUB",
                    },
                    Json
                ),
                now()
            )
            : await store.MovePaymentAsync(payment.Id, [Invoiced], Cancelled);
        if (moved)
            log.LogInformation("Card payment {Payment} {State}", payment.Id, paid ? "paid" : "cancelled");
        return moved;
    }

    public async Task ValidateCardPayment(YOOKASSA_VALIDATE_PAYMENT r, ulong playerId)
    {
        if (await FindCurrent(r.req.payment_id) is not { } payment || !Answers(payment, playerId))
        {
            r.rsp.status = YookassaValidatePaymentStatus.INVALID_PAYMENT;
            return;
        }
        r.rsp.status = payment.State switch
        {
            Paid => YookassaValidatePaymentStatus.OK,
            Cancelled or Expired => YookassaValidatePaymentStatus.PAYMENT_CANCELED,
            Completed => YookassaValidatePaymentStatus.PAYMENT_COMPLETED,
            Invoiced => YookassaValidatePaymentStatus.TRY_AGAIN,
            _ => YookassaValidatePaymentStatus.INVALID_PAYMENT,
        };
        if (r.rsp.status == YookassaValidatePaymentStatus.OK)
            r.rsp.payment_method = EnumPaymentMethod.BankCard;
    }

    /// <summary>A paid payment is completed once; a second completion, or one of an unpaid payment, is refused.</summary>
    public async Task CompletePurchase(COMPLETE_PURCHASE r, ulong playerId)
    {
        if (store.FindPayment(r.req.payment_id) is not { } payment || !Answers(payment, playerId))
        {
            r.rsp.status = CompletePurchaseStatus.INVALID_PAYMENT;
            return;
        }
        r.rsp.status = await store.CompletePaymentAsync(payment.Id)
            ? CompletePurchaseStatus.OK
            : CompletePurchaseStatus.INVALID_STATE;
        log.LogInformation("Payment {Payment} completion: {Status}", payment.Id, r.rsp.status);
    }

    /// <summary>
    /// The payment as it stands now: a card payment left unanswered past its lifetime is moved to expired first, once,
    /// whoever asks about it next.
    /// </summary>
    public async Task<StoredPayment?> FindCurrent(ulong paymentId)
    {
        var payment = store.FindPayment(paymentId);
        if (payment is null || !IsStale(payment, now()))
            return payment;
        if (await store.MovePaymentAsync(payment.Id, [payment.State], Expired))
            log.LogInformation("Card payment {Payment} expired while {State}", payment.Id, payment.State);
        return store.FindPayment(paymentId);
    }

    // An invoice counts from its own time, a registration never invoiced from its creation.
    private static bool IsStale(StoredPayment payment, long now) =>
        payment.Source == EnumPaymentSource.YookassaIAP
        && payment.State is Created or Invoiced
        && now
            >= (payment.State == Invoiced && payment.InvoicedAt > 0 ? payment.InvoicedAt : payment.CreatedAt)
                + CardPaymentLifetime;

    // A payment is its player's business, and still that of the player it came from when a restore moved it: the
    // device that restored another game may ask about it before its next login, with the session it had.
    private static bool Answers(StoredPayment payment, ulong playerId) =>
        payment.PlayerId == playerId || payment.MovedFrom != 0 && payment.MovedFrom == playerId;

    /// <summary>The test store's developer payload: Base64 of a JSON object naming the player and the payment.</summary>
    public static StorePayload? ReadStorePayload(string text)
    {
        try
        {
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(text));
            return JsonSerializer.Deserialize<StorePayload>(json, Json);
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }

    public sealed class StorePayload
    {
        public ulong player_id;
        public ulong payment_id;
        public string tx_id = "";
        public long ctime;
    }

    public sealed record StoreReceipt(string InvoiceId, string PurchaseId);
}
