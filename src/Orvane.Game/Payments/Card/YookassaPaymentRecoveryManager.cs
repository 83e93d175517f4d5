/*
 * Keeps unsettled card payments in an in-memory list and writes that list as a whole to the stored
 * preferences. Start loads the stored list and launches a periodic loop, which about once a
 * second, when online, begins a processing pass unless one is running. A pass takes the item that
 * is ready earliest, asks the server about it, then drops it, announces it or puts it back with a
 * later ready time. Two flags stop either loop from running twice, and a cancellation source,
 * renewed on resume, stops both on pause. Start has to come before ScheduleRecovery, because a
 * save replaces the stored queue with what memory holds.
 */
using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Schema.BillingService;

namespace Orvane.Game.Payments.Card;

/// <summary>
/// Card payments whose outcome is not known yet: kept in a stored queue and verified again on the game server with
/// growing delays until the server says paid or not, the payment grows too old or the attempts run out. A paid one
/// is announced through <see cref="OnPurchaseRecovered"/>. Works only online, and pauses while a new purchase runs.
/// </summary>
public sealed class YookassaPaymentRecoveryManager : IDisposable
{
    /// <summary>
    /// The waits between 30 attempts add up to 1+2+4+8+16 s and then 24 times 30 s, 751 s in all,
    /// so a payment that is retried without interruption runs out of attempts long before it grows
    /// too old.
    /// </summary>
    public const int MAX_RETRY_ATTEMPTS = 30;
    public const int RETRY_DELAY_BASE_SECONDS = 1;
    public const int RETRY_DELAY_MAX_SECONDS = 30;
    public const int MAX_RECOVERY_AGE_HOURS = 24;
    /// <summary>
    /// Limits one pass, not the queue: what is left over waits for a pass started by a later
    /// periodic tick.
    /// </summary>
    public const int MAX_ITEMS_PER_CYCLE = 10;
    public const int PERIODIC_RECOVERY_DELAY_DURATION_SEC = 1;
    /// <summary>
    /// Queues already on players' devices are stored under this key; with another key they would
    /// not be found.
    /// </summary>
    public const string RECOVERY_QUEUE_KEY = "YookassaPaymentAPI_RecoveryQueue";

    private static readonly MergeTaggedLogger _log = new("YookassaPaymentRecoveryManager", true);

    private readonly ITimeProvider _timeProvider;
    private readonly IYookassaServerApi _serverApi;
    private readonly IPaymentWaits _waits;
    private readonly Action<string> _reportRemote;
    /// <summary>
    /// A plain list without a lock, so callers and the resumed loops have to run on one thread. The
    /// item being verified is taken out of it for the length of the server call.
    /// </summary>
    private readonly List<RecoveryItem> _items = [];
    /// <summary>
    /// Set before the first await of a pass and cleared in its finally, so a start that comes in
    /// between returns at once.
    /// </summary>
    private bool _isRecoveryInProgress;
    private bool _isPeriodicRecoveryInProgress;
    /// <summary>
    /// One source serves from one resume to the next pause. Each loop copies the token when it
    /// starts, so a loop from before a pause still sees its own cancelled token after
    /// ResumeRecovery has put a new source here.
    /// </summary>
    private CancellationTokenSource? _disposalCts = new();
    private bool _isDisposed;

    /// <summary>
    /// Uses frame-based waits and silent remote error messages; the other constructor lets the
    /// caller supply both.
    /// </summary>
    public YookassaPaymentRecoveryManager(ITimeProvider timeProvider, IYookassaServerApi serverApi)
        : this(timeProvider, serverApi, FramePaymentWaits.Instance, message =>
            ExceptionHandling.SendRemoteErrorMessage(message, "", silent: true)
        ) { }

    /// <summary>
    /// Only stores its arguments: nothing is loaded or verified until Start or ScheduleRecovery is
    /// called.
    /// </summary>
    public YookassaPaymentRecoveryManager(
        ITimeProvider timeProvider,
        IYookassaServerApi serverApi,
        IPaymentWaits waits,
        Action<string> reportRemote
    )
    {
        _timeProvider = timeProvider;
        _serverApi = serverApi;
        _waits = waits;
        _reportRemote = reportRemote;
    }

    /// <summary>
    /// Raised from inside a processing pass, after the payment has left the queue. The request's
    /// Receipt is null when the item had none.
    /// </summary>
    public event Action<PurchaseRequest>? OnPurchaseRecovered;

    /// <summary>
    /// Also true while a pass merely waits for the next frame or for the connection.
    /// </summary>
    public bool IsProcessing => _isRecoveryInProgress;

    /// <summary>
    /// Dispose cancels the same source, so the disposed flag is checked to tell a pause from the
    /// end.
    /// </summary>
    public bool IsPaused => !_isDisposed && _disposalCts is { IsCancellationRequested: true };

    /// <summary>
    /// Leaves out the payment being verified at the moment, because a pass takes it off the list
    /// first.
    /// </summary>
    public int GetQueueCount() => _items.Count;

    /// <summary>The pause after <paramref name="attempts"/> attempts: 1, 2, 4, 8, 16 s, then 30 s.</summary>
    public static long GetRetryDelaySeconds(int attempts) =>
        attempts <= 0 ? 0
        : attempts <= 5 ? RETRY_DELAY_BASE_SECONDS << (attempts - 1)
        : RETRY_DELAY_MAX_SECONDS;

    /// <summary>
    /// Loads before it starts the loops, so that they see the stored payments. Neither task is
    /// awaited; both methods catch and log their own exceptions.
    /// </summary>
    public void Start()
    {
        if (_isDisposed)
            return;
        LoadRecoveryQueue();
        _ = StartPeriodicRecovery();
        // Spares loaded payments the wait for the first periodic tick.
        if (_items.Count > 0 && !_isRecoveryInProgress)
            _ = ProcessRecoveryQueue();
    }

    /// <summary>
    /// Queues a payment once per payment id, saves the queue and starts a pass. A receipt of
    /// another type than YookassaReceipt counts as none, and the item is then queued without it. An
    /// exception is logged and not passed on to the caller.
    /// </summary>
    public void ScheduleRecovery(PurchaseRequest request)
    {
        if (_isDisposed)
            return;
        try
        {
            // The receipt's record goes only once the queue holds the payment: the preferences are written beside
            // the game, at any moment, and no file written between the two changes lacks it.
            var receipt = request.Receipt as YookassaReceipt;
            var paymentId = CardPayloads.PaymentId(request.Payload);
            Error.Assert(paymentId != 0, "A payment to recover needs a payment id");
            // The entry already queued stays as it is, with its attempt count and times, so
            // scheduling a payment again does not restart its delays.
            if (Find(paymentId) is not null)
            {
                receipt?.Delete(save: true);
                _log.Debug(string.Format("Payment {0} already in recovery queue", paymentId));
                return;
            }
            var now = _timeProvider.CurrentTimeStamp;
            _items.Add(
                new RecoveryItem
                {
                    Sku = request.SKU,
                    PaymentId = paymentId,
                    Payload = request.Payload,
                    Receipt = receipt,
                    AttemptCount = 0,
                    // Ready at once: the last attempt lies further back than the longest delay.
                    LastAttemptTime = Math.Max(0, now - RETRY_DELAY_MAX_SECONDS - 1),
                    CreatedTime = now,
                }
            );
            SaveRecoveryQueue();
            receipt?.Delete(save: true);
            _log.Info(string.Format("Scheduled recovery for payment {0}, Sku: {1}", paymentId, request.SKU));
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Failed to schedule recovery: {0}", e.Message));
            return;
        }
        // A running pass needs no second start: it looks at the list anew on each turn, and the
        // periodic loop covers what that pass leaves.
        if (!_isRecoveryInProgress)
            _ = ProcessRecoveryQueue();
    }

    /// <summary>
    /// Cancels the token that the waits and the server call share. A payment under verification
    /// comes back as cancelled and returns to the list, so no attempt is lost.
    /// </summary>
    public void PauseRecovery()
    {
        _log.Debug("Pause.");
        _disposalCts?.Cancel();
    }

    /// <summary>
    /// Starts both loops again, each only after its predecessor has ended, since the in-progress
    /// flags would otherwise turn the new start away.
    /// </summary>
    public void ResumeRecovery()
    {
        if (_isDisposed)
            return;
        _log.Debug("Resume.");
        // A cancelled source cannot be used again, so a pause calls for a new one. A source that
        // is still live is kept, because running loops hold its token.
        if (_disposalCts is not { IsCancellationRequested: false })
            _disposalCts = new CancellationTokenSource();
        _ = DrainThenProcess();
        _ = DrainThenPeriodic();
    }

    /// <summary>
    /// Leaves the stored queue alone, so a later manager can load it in Start.
    /// </summary>
    public void Dispose()
    {
        if (_isDisposed)
            return;
        // Set before Cancel, because cancelling can run waiting code at once, and that code must
        // already see the manager as disposed.
        _isDisposed = true;
        _disposalCts?.Cancel();
        _items.Clear();
    }

    private async Task DrainThenProcess()
    {
        // Waits without the pause token; the loop ends when the old pass clears its flag or the
        // manager is disposed.
        while (_isRecoveryInProgress && !_isDisposed)
            await _waits.NextFrame(CancellationToken.None);
        if (!_isDisposed && _items.Count > 0)
            await ProcessRecoveryQueue();
    }

    private async Task DrainThenPeriodic()
    {
        while (_isPeriodicRecoveryInProgress && !_isDisposed)
            await _waits.NextFrame(CancellationToken.None);
        // Everything is checked again, because another pause or another start may have come during
        // the frames waited.
        if (!_isDisposed && _disposalCts is { IsCancellationRequested: false } && !_isPeriodicRecoveryInProgress)
            await StartPeriodicRecovery();
    }

    /// <summary>
    /// Ticks until paused or disposed. It only starts passes and does not wait for them, so a slow
    /// server call does not hold up the tick.
    /// </summary>
    private async Task StartPeriodicRecovery()
    {
        if (_isDisposed || _isPeriodicRecoveryInProgress)
            return;
        _isPeriodicRecoveryInProgress = true;
        _log.Debug("Start periodic recovery...");
        var token = _disposalCts?.Token ?? CancellationToken.None;
        try
        {
            while (!_isDisposed && !token.IsCancellationRequested)
            {
                await _waits.Delay(PERIODIC_RECOVERY_DELAY_DURATION_SEC * 1000, token);
                await _waits.WhenOnline(token);
                // The state may have changed during the two waits above, so it is read again
                // before a pass is started.
                if (_isDisposed || token.IsCancellationRequested)
                    break;
                if (_items.Count > 0 && !_isRecoveryInProgress)
                    _ = ProcessRecoveryQueue();
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            _log.Error(string.Format("Periodic recovery error: {0}", e.Message));
        }
        finally
        {
            _isPeriodicRecoveryInProgress = false;
        }
    }

    /// <summary>
    /// Works through ready items one after another until none is ready, the limit per pass is
    /// reached, or a pause or disposal stops it. The checks and the setting of the flag have no
    /// await between them, so two passes cannot both get through.
    /// </summary>
    private async Task ProcessRecoveryQueue()
    {
        if (_isRecoveryInProgress || _isDisposed || _disposalCts is null)
            return;
        _isRecoveryInProgress = true;
        var token = _disposalCts.Token;
        try
        {
            await _waits.NextFrame(token);
            var handled = 0;
            while (_items.Count > 0 && !_isDisposed && !token.IsCancellationRequested && handled < MAX_ITEMS_PER_CYCLE)
            {
                var item = NextItem();
                var now = _timeProvider.CurrentTimeStamp;
                // Age and attempts are checked before readiness, so an expired item is dropped
                // without another server call.
                if (IsTooOld(item, now))
                {
                    _log.Warn(
                        string.Format(
                            "Payment {0} is too old ({1}h), removing from queue",
                            item.PaymentId,
                            AgeHours(item, now)
                        )
                    );
                    _items.Remove(item);
                    SaveRecoveryQueue();
                    handled++;
                    continue;
                }
                // HandleOutcome already drops an item at its last attempt, so this catches one
                // that was loaded from storage with its attempts used up.
                if (item.AttemptCount >= MAX_RETRY_ATTEMPTS)
                {
                    HandleExceededAttempts(item);
                    _items.Remove(item);
                    SaveRecoveryQueue();
                    handled++;
                    continue;
                }
                // The chosen item is the earliest ready one, so if it must still wait, so must the
                // others. The pass ends here instead of sleeping, and a later tick looks again.
                if (item.GetNextReadyTime() > now)
                {
                    _log.Debug(
                        string.Format("No items ready. Next ready in {0}s ", item.GetNextReadyTime() - now)
                            + string.Format("(payment {0}, attempt {1})", item.PaymentId, item.AttemptCount)
                    );
                    break;
                }
                await _waits.WhenOnline(token);
                if (_isDisposed || token.IsCancellationRequested)
                    break;
                // Looks the item up by id after the wait, as the list may have changed. A skipped
                // item does not count toward the limit of the pass.
                if (Find(item.PaymentId) is not { } current)
                {
                    _log.Debug(
                        string.Format("Payment {0} disappeared from queue during await, skipping", item.PaymentId)
                    );
                    continue;
                }
                // Off the list during the call, so scheduling the same payment meanwhile adds a
                // fresh entry; PutBack allows for that.
                _items.Remove(current);
                var result = await TryRecoverPayment(current, token);
                // Dispose has emptied the list, so handling the outcome now would save an empty
                // queue over the stored one.
                if (_isDisposed)
                    break;
                HandleOutcome(current, result);
                handled++;
            }
        }
        catch (OperationCanceledException)
        {
            _log.Debug("Recovery processing cancelled");
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Error in recovery processing: {0}", e.Message));
        }
        finally
        {
            _isRecoveryInProgress = false;
        }
    }

    /// <summary>
    /// Expects the item to be off the list already. Only the cancelled and retry branches put it
    /// back; in the others the save makes its removal last.
    /// </summary>
    private void HandleOutcome(RecoveryItem item, RecoveryResult result)
    {
        if (result.IsSuccess)
        {
            // Saved before the announcement, so the payment is out of the queue by the time
            // subscribers run.
            SaveRecoveryQueue();
            NotifyRecoverySuccess(item, result);
        }
        else if (result.IsCancelled)
        {
            // A cancelled call does not count as an attempt: count and time stay the same, so the
            // item is as ready as before once processing resumes.
            PutBack(item);
            _log.Debug(string.Format("Recovery cancelled for payment {0}, will retry on resume", item.PaymentId));
        }
        else if (result.IsShouldRetry)
        {
            // Count and time move together, as the next ready time is built from both. After the
            // fifth failure the item waits 16 s, after the sixth 30 s; at the thirtieth it is
            // reported and not put back.
            item.AttemptCount++;
            item.LastAttemptTime = _timeProvider.CurrentTimeStamp;
            if (item.AttemptCount >= MAX_RETRY_ATTEMPTS)
            {
                HandleExceededAttempts(item);
                SaveRecoveryQueue();
                return;
            }
            PutBack(item);
            SaveRecoveryQueue();
            _log.Debug(
                string.Format("Retry scheduled for payment {0}, ", item.PaymentId)
                    + string.Format(
                        "attempt {0}, next delay: {1}s",
                        item.AttemptCount,
                        GetRetryDelaySeconds(item.AttemptCount)
                    )
            );
        }
        else if (result.IsSettled)
        {
            // The server's pending for it or another game of the player delivered it first: nothing is missing.
            _log.Info(string.Format("Payment {0} was completed before; nothing is left to recover", item.PaymentId));
            SaveRecoveryQueue();
        }
        else
        {
            _log.Warn(string.Format("Payment {0} recovery failed: {1}", item.PaymentId, result.ErrorMessage));
            SaveRecoveryQueue();
        }
    }

    /// <summary>
    /// Turns the server's answer or an exception into one result and does not throw. An exception
    /// other than cancellation becomes a retry, so a network failure uses up one attempt.
    /// </summary>
    private async Task<RecoveryResult> TryRecoverPayment(RecoveryItem item, CancellationToken token)
    {
        if (_isDisposed || token.IsCancellationRequested)
            return RecoveryResult.Cancelled();
        try
        {
            _log.Debug(string.Format("Try recover payment '{0}'", item.PaymentId));
            var answer = await _serverApi.VerificationRecoveryPurchase(item.PaymentId, token);
            // Checked before the answer is read: once paused or disposed, the answer is not used,
            // and after a resume the server is asked again.
            if (_isDisposed || answer.WasCancelledByToken || token.IsCancellationRequested)
            {
                _log.Debug("Recovery attempt cancelled");
                return RecoveryResult.Cancelled();
            }
            // The first flag that is set decides, in this order. An answer with none of them set
            // ends as a failure, which drops the payment rather than retrying it.
            return answer.IsSuccess ? RecoveryResult.Success(answer.IncomeAmount, answer.PaymentMethod)
                : answer.IsTryAgain ? RecoveryResult.ShouldRetry()
                : answer.IsCancelled ? RecoveryResult.Failure("Payment was cancelled")
                : answer.IsCompleted ? RecoveryResult.Settled()
                : RecoveryResult.Failure("Unknown verification error");
        }
        catch (OperationCanceledException)
        {
            _log.Debug(string.Format("Recovery attempt cancelled for payment {0}", item.PaymentId));
            return RecoveryResult.Cancelled();
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Recovery attempt failed for payment {0}: {1}", item.PaymentId, e.Message));
            return RecoveryResult.ShouldRetry();
        }
    }

    /// <summary>
    /// Builds a purchase request like that of a finished purchase and raises the event. An
    /// exception from a subscriber is caught and logged here, so the pass goes on with the next
    /// payment.
    /// </summary>
    private void NotifyRecoverySuccess(RecoveryItem item, RecoveryResult result)
    {
        try
        {
            // Changed before the event is raised, so subscribers find the receipt already marked
            // as verified.
            item.Receipt?.StateChange(YookassaReceiptStatus.VerifyPaymentSucceeded);
            var product = item.Receipt?.Product;
            // The product's price and currency come from the receipt. Without a product, or with a
            // null or empty currency, the default currency is used; without a product the price is
            // 0.
            var info = new RuntimeInfo(EnumPaymentSource.YookassaIAP)
            {
                RuntimeCurrency = product is { Currency.Length: > 0 }
                    ? product.Currency
                    : UserCurrency.DEFAULT_CURRENCY,
                RuntimePrice = product?.Price ?? 0,
                IncomeAmount = result.IncomeAmount,
                PaymentMethod = result.PaymentMethod,
                ExternalTransactionID = item.Receipt?.TxID ?? "",
            };
            var request = new PurchaseRequest
            {
                SKU = item.Sku,
                Result = EnumBillingPaymentResult.OK,
                Receipt = item.Receipt,
                Payload = item.Payload,
                TransactionID = item.Receipt?.TxID ?? "",
                RuntimeInfo = info,
            };
            OnPurchaseRecovered?.Invoke(request);
            _log.Info(string.Format("Payment {0} successfully recovered", item.PaymentId));
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Error notifying recovery success: {0}", e.Message));
        }
    }

    /// <summary>
    /// Only reports; taking the item off the list and saving is left to the caller.
    /// </summary>
    private void HandleExceededAttempts(RecoveryItem item)
    {
        var message = string.Format("Payment recovery {0} exceeded max retry attempts.", item.PaymentId);
        _log.Warn(message);
        _reportRemote(message);
    }

    /// <summary>
    /// If the payment was scheduled again during the server call, the newer entry stays and this
    /// one is let go, which keeps ids unique in the list.
    /// </summary>
    private void PutBack(RecoveryItem item)
    {
        if (Find(item.PaymentId) is null)
            _items.Add(item);
    }

    private RecoveryItem? Find(ulong paymentId) => _items.Find(i => i.PaymentId == paymentId);

    /// <summary>The earliest ready item; among equals the older one, then the one nearer the front.</summary>
    private RecoveryItem NextItem()
    {
        // Needs a list that is not empty; the caller's loop condition sees to that.
        var best = _items[0];
        foreach (var item in _items)
        {
            var ready = item.GetNextReadyTime();
            var bestReady = best.GetNextReadyTime();
            // Strict comparisons leave a full tie with the item nearer the front. Of two items
            // ready at 100, created at 50 and at 40, the second is chosen.
            if (ready < bestReady || (ready == bestReady && item.CreatedTime < best.CreatedTime))
                best = item;
        }
        return best;
    }

    /// <summary>
    /// Times are in seconds and the division drops the remainder: 89,999 s give 24 h, 90,000 s give
    /// 25 h.
    /// </summary>
    private static long AgeHours(RecoveryItem item, long now) => (now - item.CreatedTime) / 3600;

    // Whole hours beyond the limit: an item goes at 25 h of age, not at 24 h.
    private static bool IsTooOld(RecoveryItem item, long now) => AgeHours(item, now) > MAX_RECOVERY_AGE_HOURS;

    /// <summary>
    /// Adds the stored payments to the list without writing anything back, so entries skipped here
    /// leave the storage only with the next save. Failures are logged, and the manager goes on with
    /// what the list holds.
    /// </summary>
    private void LoadRecoveryQueue()
    {
        try
        {
            var stored = Prefs.Store.GetString(RECOVERY_QUEUE_KEY, "");
            if (stored.Length == 0)
                return;
            if (CardStoredText.Open(stored) is not { } text)
            {
                _log.Error("The stored recovery queue cannot be read on this device");
                return;
            }
            var data = JsonSerializer.Deserialize<RecoveryQueueData>(text, CardJson.Options);
            if (data?.Items is null)
                return;
            var now = _timeProvider.CurrentTimeStamp;
            var loaded = 0;
            foreach (var entry in data.Items)
            {
                if (entry is null)
                    continue;
                var item = entry.ToItem();
                // A creation time of 0 counts as missing. Left at 0, the age would be counted from
                // time zero and the item could be dropped as too old at once, so the last attempt
                // or the present stands in.
                if (item.CreatedTime == 0)
                    item.CreatedTime = item.LastAttemptTime > 0 ? item.LastAttemptTime : now;
                if (IsTooOld(item, now))
                {
                    _log.Warn(
                        string.Format(
                            "Skipping too old payment {0} on load ({1}h)",
                            item.PaymentId,
                            AgeHours(item, now)
                        )
                    );
                    continue;
                }
                // An entry already in memory wins over the stored one, so loading twice adds no
                // duplicates.
                if (Find(item.PaymentId) is not null)
                    continue;
                _items.Add(item);
                loaded++;
            }
            if (loaded > 0)
                _log.Info(string.Format("Loaded {0} payments to recovery queue", loaded));
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Error loading recovery queue: {0}", e.Message));
        }
    }

    /// <summary>
    /// Writes the complete list each time, so a removal is saved just as an addition is. It has to
    /// be called after the list has been changed, not before.
    /// </summary>
    private void SaveRecoveryQueue()
    {
        try
        {
            var data = new RecoveryQueueData { Items = [.. _items.Select(StoredItem.From)] };
            Prefs.Store.SetString(
                RECOVERY_QUEUE_KEY,
                CardStoredText.Seal(JsonSerializer.Serialize(data, CardJson.Options))
            );
            CardStoredText.ReachDisk(_log);
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Error saving recovery queue: {0}", e.Message));
        }
    }

    /// <summary>One payment waiting for its verdict.</summary>
    public sealed class RecoveryItem
    {
        public ulong PaymentId;
        public string Sku = "";
        public string Payload = "";
        public YookassaReceipt? Receipt;
        public int AttemptCount;
        public long LastAttemptTime;
        public long CreatedTime;

        /// <summary>
        /// With three attempts and the last one at 1000, the item is ready at 1004. With no
        /// attempts there is no delay, and the last attempt time itself is the ready time.
        /// </summary>
        public long GetNextReadyTime() => LastAttemptTime + GetRetryDelaySeconds(AttemptCount);
    }

    /// <summary>The outcome of one attempt.</summary>
    public readonly record struct RecoveryResult(
        bool IsSuccess,
        bool IsShouldRetry,
        bool IsCancelled,
        string ErrorMessage,
        double IncomeAmount,
        EnumPaymentMethod PaymentMethod,
        bool IsSettled = false
    )
    {
        public static RecoveryResult Success(double incomeAmount, EnumPaymentMethod paymentMethod) =>
            new(true, false, false, "", incomeAmount, paymentMethod);

        public static RecoveryResult ShouldRetry() =>
            new(false, true, false, "Temporary error, should retry", 0, EnumPaymentMethod.None);

        /// <summary>
        /// Sets no flag, so HandleOutcome reaches its last branch, logs the message and drops the
        /// payment for good.
        /// </summary>
        public static RecoveryResult Failure(string errorMessage) =>
            new(false, false, false, errorMessage, 0, EnumPaymentMethod.None);

        /// <summary>
        /// Kept apart from success so that the payment leaves the queue without being announced.
        /// </summary>
        public static RecoveryResult Settled() => new(false, false, false, "", 0, EnumPaymentMethod.None, true);

        public static RecoveryResult Cancelled() =>
            new(false, false, true, "Operation cancelled", 0, EnumPaymentMethod.None);
    }

    internal sealed class RecoveryQueueData
    {
        /// <summary>
        /// The array and its entries may be null after reading JSON; LoadRecoveryQueue handles
        /// both.
        /// </summary>
        public StoredItem?[]? Items { get; set; }
    }

    /// <summary>
    /// The stored form of a RecoveryItem. The property names end up in the saved JSON, so renaming
    /// one would lose that value in queues saved earlier.
    /// </summary>
    internal sealed class StoredItem
    {
        public ulong PaymentId { get; set; }
        public string Sku { get; set; } = "";
        public string Payload { get; set; } = "";
        public YookassaReceipt.Stored? Receipt { get; set; }
        public int AttemptCount { get; set; }
        public long LastAttemptTime { get; set; }
        public long CreatedTime { get; set; }

        public static StoredItem From(RecoveryItem item) =>
            new()
            {
                PaymentId = item.PaymentId,
                Sku = item.Sku,
                Payload = item.Payload,
                Receipt = item.Receipt is null ? null : YookassaReceipt.Stored.From(item.Receipt),
                AttemptCount = item.AttemptCount,
                LastAttemptTime = item.LastAttemptTime,
                CreatedTime = item.CreatedTime,
            };

        // An item stored without a receipt comes back without one, so a success of it is never forwarded as paid.
        public RecoveryItem ToItem() =>
            new()
            {
                PaymentId = PaymentId,
                Sku = Sku ?? "",
                Payload = Payload ?? "",
                Receipt = Receipt?.ToReceipt(),
                AttemptCount = AttemptCount,
                LastAttemptTime = LastAttemptTime,
                CreatedTime = CreatedTime,
            };
    }
}
