using Orvane.Core;
using Orvane.IAP;

namespace Orvane.Game.Payments.Card;

/// <summary>The one card purchase in progress, and the id of the last one, kept so an interrupted one is found again.</summary>
public sealed class YookassaPurchaseStateManager(ITimeProvider timeProvider) : IDisposable
{
    public const string PREFS_KEY = "YookassaPaymentAPI_LastPaymentId";

    private static readonly MergeTaggedLogger _log = new("YookassaPurchaseStateManager", true);

    private YookassaReceipt? _currentReceipt;

    public YookassaReceipt? CurrentReceipt => _currentReceipt;

    public bool IsPurchaseInProgress => _currentReceipt is not null;

    public YookassaReceipt? StartNewPurchase(Offer offer, string currency, string payload, bool isSandbox, string email)
    {
        if (_currentReceipt is not null)
        {
            _log.Warn("Purchase already in progress");
            return null;
        }
        var receipt = new YookassaReceipt(offer, currency, payload, isSandbox) { Email = email };
        _currentReceipt = receipt;
        try
        {
            if (receipt.PaymentId is var id and not 0)
                Prefs.Store.SetString(PREFS_KEY, id.ToString());
        }
        catch (Exception e)
        {
            _log.Error("Failed to store the last payment id: " + e.Message);
        }
        receipt.StateChange(YookassaReceiptStatus.Tokenizing);
        _log.Debug(string.Format("New purchase started: {0}", receipt));
        return receipt;
    }

    public void SetToken(string token, string methodName)
    {
        if (_currentReceipt is not { } receipt)
            return;
        receipt.SetToken(token, methodName, timeProvider);
        _log.Debug("Receipt set token, " + receipt);
    }

    public void SetInvoiceResult(string txId, string confirmationUrl)
    {
        if (_currentReceipt is not { } receipt)
            return;
        receipt.TxID = txId;
        receipt.ConfirmationUrl = confirmationUrl;
        receipt.Save();
        _log.Debug("Receipt set invoice result, " + receipt);
    }

    public void UpdateReceiptStatus(YookassaReceiptStatus status)
    {
        if (_currentReceipt is not { } receipt)
            return;
        receipt.StateChange(status);
        _log.Debug(string.Format("Receipt status changed to {0}, {1}", status, receipt));
    }

    /// <summary>
    /// Ends the purchase; a receipt still waiting for the server's verdict stays stored for a later look, and so does
    /// one the pipeline verified and began to complete while the purchase was being reported, so that a game cut off
    /// before the server answers completes it at its next start.
    /// </summary>
    public void CompletePurchase()
    {
        if (
            _currentReceipt is
            {
                IsRestoreStatus: false,
                Status: not (YookassaReceiptStatus.VerifyPaymentSucceeded or YookassaReceiptStatus.Consuming),
            } receipt
        )
        {
            RemoveLastId();
            receipt.Delete(save: true);
        }
        _currentReceipt = null;
    }

    public void CancelPurchase()
    {
        RemoveLastId();
        if (_currentReceipt is { } receipt)
            receipt.Delete(save: true);
        else
            CardStoredText.ReachDisk(_log);
        _currentReceipt = null;
    }

    /// <summary>Makes the last stored purchase current again when it still waits for the server's verdict.</summary>
    public bool TryRestorePreviousPurchase()
    {
        _log.Debug("TryRestorePreviousPurchase");
        var text = Prefs.Store.HasKey(PREFS_KEY) ? Prefs.Store.GetString(PREFS_KEY, "") : "";
        if (text.Length == 0 || !ulong.TryParse(text, out var id))
            return false;
        if (YookassaReceipt.Load(id) is not { } receipt)
            return false;
        _log.Debug("pastReceipt: " + receipt);
        _log.Debug(
            string.Format(
                "pastReceipt.IsTokenExpired: {0}, pastReceipt.Status: {1}",
                receipt.IsTokenExpired(timeProvider),
                receipt.Status
            )
        );
        if (receipt.IsTokenExpired(timeProvider))
        {
            RemoveLastId();
            receipt.Delete(save: true);
            return false;
        }
        if (!receipt.IsRestoreStatus)
            return false;
        _currentReceipt = receipt;
        _log.Debug(string.Format("Restored purchase: {0}", receipt));
        return true;
    }

    public void Dispose() => _currentReceipt = null;

    private static void RemoveLastId()
    {
        if (Prefs.Store.HasKey(PREFS_KEY))
            Prefs.Store.DeleteKey(PREFS_KEY);
    }
}
