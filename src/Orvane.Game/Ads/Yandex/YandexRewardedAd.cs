/*
 * Keeps a rewarded video loaded for one ad unit and shows it on request. LoadAfterInitializeAsync
 * starts the first load; LoadNextAdAsync admits one load at a time and runs the attempts, whose
 * answers HandleLoadAdCompletion stores in _rewardedAd. ShowAsync takes that ad, lets a Show
 * object gather its events into one result, and starts the next load as it leaves. Loading and
 * showing have separate busy flags, and _isDisposed decides whether a finished show reloads or
 * only cleans up.
 */
using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sdk;

namespace Orvane.Game.Ads.Yandex;

/// <summary>
/// One rewarded video of the ad network for one ad unit. It holds at most one loaded ad, loads in up to three attempts
/// a minute apart and tries again five minutes after a failed round, reloads after every show, and turns the ad's
/// show events into one result with the reward and the impression's revenue data.
/// </summary>
public sealed class YandexRewardedAd : IRewardedVideoAd, IAdFormatLoadAfterInitialize
{
    public const int LoadAttempts = 3;
    public const int RetryDelayMs = 60000;
    /// <summary>
    /// Limits one attempt, not the round. If no attempt is answered, a round lasts 3 × 600000 + 2 ×
    /// 60000 = 1920000 ms, or 32 minutes, before the recovery delay begins.
    /// </summary>
    public const int RequestTimeoutMs = 600000;
    public const int RecoveryDelayMs = 300000;
    public const string MediationSdkName = "yandex";

    private readonly IYandexAdLoader<RewardedAd> _loader;
    /// <summary>
    /// True when the constructor made the loader itself. A loader passed in stays with its creator,
    /// so Dispose leaves it alone.
    /// </summary>
    private readonly bool _ownsLoader;
    private readonly string _adUnitId;
    private readonly ILogWriter? _logger;
    private readonly ISdkLoop _loop;
    private readonly CancellationTokenSource _disposalCts = new();
    /// <summary>
    /// Kept as a copy because reading Token from a disposed source throws, while shows and recovery
    /// waits may still need the token after Dispose.
    /// </summary>
    private readonly CancellationToken _disposalToken;
    private RewardedAd? _rewardedAd;
    private bool _isDisposed;
    /// <summary>
    /// Both flags hold 0 for free and 1 for busy, and are taken by compare-and-exchange so that of
    /// two competing calls just one gets in.
    /// </summary>
    private int _busyLoadFlag;
    private int _busyShowFlag;

    public YandexRewardedAd(
        string adUnitId,
        IYandexAdLoader<RewardedAd>? loader,
        ILogWriter? logger,
        ISdkLoop? loop = null
    )
    {
        _adUnitId = adUnitId;
        _logger = logger;
        _loop = loop ?? FrameSdkLoop.Instance;
        _disposalToken = _disposalCts.Token;
        _ownsLoader = loader is null;
        _loader = loader ?? new YandexRewardedAdLoader();
    }

    public string AdUnitId => _adUnitId;

    public bool IsReady => _rewardedAd is not null;

    /// <summary>
    /// Completes when the whole round is over, retries included. Failure and cancellation are
    /// logged rather than thrown, so a caller learns the outcome from IsReady.
    /// </summary>
    public async Task LoadAfterInitializeAsync(CancellationToken token)
    {
        if (_isDisposed)
            return;
        await LoadNextAdAsync(token);
    }

    public async Task<AdShowResult> ShowAsync(IAdPlacement? placement)
    {
        if (_isDisposed)
            return Failed("Disposed.");
        // The local variable keeps subscribing, showing and unsubscribing on the same ad, even if
        // the field changes during the await.
        if (_rewardedAd is not { } ad)
        {
            var message = _adUnitId + " not ready.";
            _logger?.Error(message);
            return Failed(message);
        }
        // The ad stays in _rewardedAd while it is on screen, so IsReady is still true and a second
        // call gets as far as this check.
        if (Interlocked.CompareExchange(ref _busyShowFlag, 1, 0) != 0)
        {
            _logger?.Warn(_adUnitId + " show in progress, skipping.");
            return new AdShowResult(EnumAdShowStatus.Busy);
        }
        var show = new Show(this);
        // Disposal must end the wait itself, since the ad may raise no further event. If a result
        // is already set, TrySetResult changes nothing.
        var registration = _disposalToken.Register(() =>
            show.Completion.TrySetResult(new AdShowResult(EnumAdShowStatus.Canceled))
        );
        try
        {
            try
            {
                // Handlers go on before Show, or an event raised during that call would be lost.
                show.Subscribe(ad);
                ad.Show();
                var result = await show.Completion.Task;
                // Success means the ad was dismissed, with or without a reward; whether one was
                // earned is a separate field of the result.
                if (!_isDisposed && result.Status == EnumAdShowStatus.Success)
                {
                    _logger?.Debug(_adUnitId + " was shown successfully.");
                    placement?.OnAdShownSuccessfully();
                }
                return result;
            }
            finally
            {
                // The handlers come off before the ad is destroyed. Once LoadNextAdAsync takes the
                // load flag, it destroys the used ad before its first await, so the show flag is
                // released with _rewardedAd already empty. The reload is not awaited, and the
                // caller gets the result without waiting for it.
                show.Unsubscribe(ad);
                if (_isDisposed)
                    DestroyRewardedAd();
                else
                    LoadNextAdAsync(CancellationToken.None).Forget();
                Interlocked.Exchange(ref _busyShowFlag, 0);
            }
        }
        catch (Exception e)
        {
            var message = string.Format("{0} show error: {1}", _adUnitId, e);
            _logger?.Error(message);
            return Failed(message);
        }
        finally
        {
            registration.Dispose();
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        // Set before Cancel, because cancelling can resume a waiting show at once, and its cleanup
        // reads this field to choose between destroying the ad and loading another.
        _isDisposed = true;
        _disposalCts.Cancel();
        // A show in progress still uses the ad and destroys it in its own finally block.
        if (Volatile.Read(ref _busyShowFlag) == 0)
            DestroyRewardedAd();
        if (_ownsLoader)
            _loader.Dispose();
        _disposalCts.Dispose();
    }

    /// <summary>The revenue data of an impression; anything unreadable gives the empty record.</summary>
    public static AdImpressionData ParseImpressionData(ImpressionData? impression)
    {
        if (string.IsNullOrEmpty(impression?.rawData))
            return new AdImpressionData();
        IlrdJson? ilrd;
        try
        {
            ilrd = JsonSerializer.Deserialize<IlrdJson>(impression.rawData);
        }
        catch (Exception)
        {
            return new AdImpressionData();
        }
        // The JSON text "null" parses without an error but yields no object.
        if (ilrd is null)
            return new AdImpressionData();
        // Missing fields become empty strings. For example, {"revenue":"0.5","currency":"USD"}
        // gives those two values, an empty network name and the fixed mediation name.
        return new AdImpressionData(
            ilrd.ad_unit_id ?? "",
            ilrd.adType ?? "",
            ilrd.currency ?? "",
            ilrd.revenue ?? "",
            ilrd.revenueUSD ?? "",
            ilrd.precision ?? "",
            ilrd.network?.name ?? "",
            ilrd.network?.ad_unit_id ?? "",
            MediationSdkName
        );
    }

    /// <summary>
    /// Catches its own exceptions, cancellation included, so callers can start it without awaiting
    /// it. A call made during another load returns without queueing.
    /// </summary>
    private async Task LoadNextAdAsync(CancellationToken token)
    {
        if (_isDisposed)
            return;
        if (Interlocked.CompareExchange(ref _busyLoadFlag, 1, 0) != 0)
        {
            _logger?.Warn(_adUnitId + " loading in progress, request load skipping.");
            return;
        }
        // The old ad goes first, so IsReady is false from here until a new ad is stored.
        DestroyRewardedAd();
        var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalToken, token);
        try
        {
            await RunAttempts(linked.Token);
        }
        catch (OperationCanceledException)
        {
            _logger?.Warn(_adUnitId + " loading cancelled.");
        }
        catch (Exception e)
        {
            _logger?.Error(string.Format("{0} loading failed: {1}", _adUnitId, e));
        }
        finally
        {
            linked.Dispose();
            Interlocked.Exchange(ref _busyLoadFlag, 0);
        }
    }

    /// <summary>
    /// When attempts fail at once they start at 0, 60 and 120 seconds; no delay follows the third,
    /// and recovery starts the next round at 420 seconds. Cancellation leaves by exception and
    /// therefore schedules no recovery.
    /// </summary>
    private async Task RunAttempts(CancellationToken token)
    {
        for (var attempt = 1; attempt <= LoadAttempts; attempt++)
        {
            token.ThrowIfCancellationRequested();
            if (await Attempt(token))
            {
                _logger?.Debug(string.Format("{0} loaded successfully on attempt {1}.", _adUnitId, attempt));
                return;
            }
            if (attempt < LoadAttempts)
            {
                _logger?.Warn(
                    string.Format(
                        "{0} loading attempt {1} failed, retrying in {2} ms...",
                        _adUnitId,
                        attempt,
                        RetryDelayMs
                    )
                );
                await _loop.Delay(RetryDelayMs, token);
            }
        }
        _logger?.Warn(
            string.Format(
                "{0} failed to load after {1} attempts, recovery in {2}s.",
                _adUnitId,
                LoadAttempts,
                RecoveryDelayMs / 1000
            )
        );
        // Takes the disposal token because the round's linked source is disposed when the round
        // ends. It is not awaited, so the load flag is released during the five-minute wait.
        ScheduleRecoveryAsync(_disposalToken).Forget();
    }

    /// <summary>
    /// Ends in one of three ways: the loader's answer, the timeout (false) or cancellation (an
    /// exception). The first to reach the completion wins, and the others' Try calls do nothing.
    /// </summary>
    private async Task<bool> Attempt(CancellationToken token)
    {
        var completion = new TaskCompletionSource<bool>();
        using var registration = token.Register(() => completion.TrySetCanceled(token));
        _loader.LoadAd(new AdRequest(_adUnitId), (adUnitId, ad, error) =>
        {
            // A null id is let through, as an error may come without an ad unit; an answer for
            // another unit is ignored.
            if (adUnitId is not null && adUnitId != _adUnitId)
                return;
            _loop.Post(() => HandleLoadAdCompletion(ad, error, completion));
        });
        using var timer = _loop.AfterRealTime(RequestTimeoutMs, () =>
        {
            // The queue gives an answer to the oldest request of the unit, so an abandoned entry
            // would take the answer meant for the next attempt.
            _loader.RemovePendingRequest(_adUnitId);
            completion.TrySetResult(false);
        });
        return await completion.Task;
    }

    private async Task ScheduleRecoveryAsync(CancellationToken token)
    {
        try
        {
            await _loop.Delay(RecoveryDelayMs, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // Starts a full new round, which schedules another recovery if it fails too, so the cycle
        // goes on until an ad loads or the format is disposed.
        LoadNextAdAsync(token).Forget();
    }

    /// <summary>
    /// Runs on the loop, possibly after its attempt has timed out. An ad that comes that late is
    /// destroyed instead of stored, because a newer attempt may already be under way.
    /// </summary>
    private void HandleLoadAdCompletion(RewardedAd? ad, AdLoadingError? error, TaskCompletionSource<bool> completion)
    {
        if (_isDisposed)
            return;
        try
        {
            if (error is not null)
            {
                _logger?.Error(_adUnitId + " loading failed: " + error.Message);
                completion.TrySetResult(false);
            }
            else if (ad is null)
            {
                _logger?.Error(_adUnitId + " loading failed, rewardedAd = null");
                completion.TrySetResult(false);
            }
            else if (completion.Task.IsCompleted)
                ad.Destroy();
            else
            {
                // Stored before the completion is set, since setting it can resume the waiting
                // load at once.
                _rewardedAd = ad;
                _logger?.Debug("Ad was loaded successfully, " + ad);
                completion.TrySetResult(true);
            }
        }
        catch (Exception e)
        {
            _logger?.Error(_adUnitId + " loading failed: " + e.Message + "\n" + e.StackTrace);
            // Counts as a failed attempt, so the retry need not wait for the timeout.
            completion.TrySetResult(false);
        }
    }

    private void DestroyRewardedAd()
    {
        if (_rewardedAd is not { } ad)
            return;
        // Cleared before Destroy, so IsReady is already false if that call throws, and a repeated
        // call finds nothing to destroy.
        _rewardedAd = null;
        ad.Destroy();
    }

    private static AdShowResult Failed(string message) =>
        new(EnumAdShowStatus.Failed, ErrorMessage: message, ImpressionData: new AdImpressionData());

    /// <summary>The state of one show: its completion and what the ad's events collected.</summary>
    private sealed class Show(YandexRewardedAd format)
    {
        public readonly TaskCompletionSource<AdShowResult> Completion = new();
        /// <summary>
        /// The reward and impression events only fill these fields; dismissal reads them. A reward
        /// of 5 "coins" followed by dismissal gives Success, true, "coins", 5, while dismissal
        /// alone gives Success, false, "", 0.
        /// </summary>
        private bool _rewardReceived;
        private string _rewardType = "";
        private int _rewardAmount;
        private AdImpressionData _impression = new();

        public void Subscribe(RewardedAd ad)
        {
            ad.OnRewarded += OnRewarded;
            ad.OnAdImpression += OnAdImpression;
            ad.OnAdDismissed += OnAdDismissed;
            ad.OnAdFailedToShow += OnAdFailedToShow;
        }

        public void Unsubscribe(RewardedAd ad)
        {
            ad.OnRewarded -= OnRewarded;
            ad.OnAdImpression -= OnAdImpression;
            ad.OnAdDismissed -= OnAdDismissed;
            ad.OnAdFailedToShow -= OnAdFailedToShow;
        }

        private void OnRewarded(Reward reward)
        {
            _rewardReceived = true;
            _rewardType = reward.type ?? "";
            _rewardAmount = reward.amount;
            format._logger?.Debug(string.Format("{0} reward: {1} {2}", format._adUnitId, reward.type, reward.amount));
        }

        private void OnAdImpression(ImpressionData impression)
        {
            _impression = ParseImpressionData(impression);
            format._logger?.Debug(
                format._adUnitId
                    + " impression: revenue="
                    + _impression.Revenue
                    + " currency="
                    + _impression.Currency
                    + " network="
                    + _impression.NetworkName
            );
        }

        private void OnAdDismissed() =>
            Completion.TrySetResult(
                new AdShowResult(EnumAdShowStatus.Success, _rewardReceived, _rewardType, _rewardAmount, "", _impression)
            );

        /// <summary>
        /// Ends the show without a reward, whatever the earlier events collected.
        /// </summary>
        private void OnAdFailedToShow(AdFailureEventArgs failure)
        {
            var message = format._adUnitId + " failed to show: " + failure.Message;
            format._logger?.Error(message);
            Completion.TrySetResult(Failed(message));
        }
    }

    /// <summary>
    /// Property names must match the JSON keys exactly, case included, by the serializer's default.
    /// The values are read as strings: a bare number such as 0.5 for revenue fails to parse, and
    /// the whole record comes back empty.
    /// </summary>
    private sealed class IlrdJson
    {
        public string? ad_unit_id { get; set; }
        public string? adType { get; set; }
        public string? currency { get; set; }
        public string? revenue { get; set; }
        public string? revenueUSD { get; set; }
        public string? precision { get; set; }
        public IlrdNetwork? network { get; set; }
    }

    private sealed class IlrdNetwork
    {
        public string? name { get; set; }
        public string? ad_unit_id { get; set; }
    }
}
