/*
 * Queues reward waves and shows them through a single consumer loop, so windows of different waves
 * do not overlap. StartWaveAsync wraps the rewards in a request, enqueues it and starts
 * ProcessQueueAsync if no loop is running. The loop takes one request at a time, and
 * ShowWaveInternalAsync shows its chunks in turn and settles the caller's task. The queue and the
 * _processing flag are shared under _lock, while Dispose cancels the wave on screen and those
 * still waiting.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Pendings;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>
/// Shows granted rewards in reward windows of at most six items each, one wave after another in the order they
/// were started; each caller's task ends when its own wave has been seen.
/// </summary>
public sealed class RewardWavePresenter(IRewardWindowService rewardWindowService, MergeTaggedLogger logger)
    : IRewardWavePresenter,
        IDisposable
{
    public const int ChunkSize = 6;

    /// <summary>
    /// Task.FromCanceled throws for a token that is not cancelled, and after disposal the caller's
    /// own token may not be, so this one is passed instead.
    /// </summary>
    private static readonly CancellationToken _canceledToken = new(canceled: true);

    private readonly Queue<WaveRequest> _queue = new();
    private readonly Lock _lock = new();
    private readonly CancellationTokenSource _disposalCts = new();
    /// <summary>
    /// True while a consumer loop owns the queue. It is read and written under _lock, so two
    /// callers cannot both start a loop.
    /// </summary>
    private bool _processing;
    private bool _isDisposed;

    public Task StartWaveAsync(
        IReadOnlyList<ItemAmount> rewards,
        CancellationToken cancellationToken,
        RewardWaveRequestLocalization localization
    )
    {
        if (cancellationToken.IsCancellationRequested)
        {
            logger.Warn("CancellationToken canceled.");
            return Task.FromCanceled(cancellationToken);
        }
        if (_isDisposed || _disposalCts.IsCancellationRequested)
        {
            logger.Warn("Presenter disposed.");
            return Task.FromCanceled(_canceledToken);
        }
        if (rewards is null || rewards.Count == 0)
        {
            logger.Warn("Empty awards list, nothing to show.");
            return Task.CompletedTask;
        }
        // Cancelled by the caller or by Dispose, whichever comes first.
        var source = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
        var request = new WaveRequest(rewards, source, localization);
        if (request.CancellationToken.IsCancellationRequested)
            request.TrySetCanceled();
        lock (_lock)
        {
            _queue.Enqueue(request);
            if (!_processing)
            {
                _processing = true;
                // The loop runs on this thread, inside the lock, until its first real wait; its
                // own lock statement works because the same thread may enter again.
                ProcessQueueAsync().Forget();
            }
        }
        return request.Task;
    }

    /// <summary>Consecutive runs of at most six, in order.</summary>
    public static List<RewardChunk> SplitIntoChunks(IReadOnlyList<ItemAmount>? awards)
    {
        var chunks = new List<RewardChunk>();
        // A list of 14 gives chunks starting at 0, 6 and 12, with 6, 6 and 2 items; a null or
        // empty list gives none.
        for (var i = 0; awards is not null && i < awards.Count; i += ChunkSize)
            chunks.Add(new RewardChunk(awards.Skip(i).Take(ChunkSize).ToList()));
        return chunks;
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        // Set before anything is cancelled, so a StartWaveAsync call made by a cancellation
        // callback is turned away.
        _isDisposed = true;
        _disposalCts.Cancel();
        lock (_lock)
        {
            while (_queue.TryDequeue(out var waiting))
                waiting.TrySetCanceled();
            _processing = false;
        }
        _disposalCts.Dispose();
    }

    private async Task ProcessQueueAsync()
    {
        try
        {
            while (true)
            {
                WaveRequest request;
                lock (_lock)
                {
                    if (!_queue.TryDequeue(out request!))
                    {
                        // Cleared in the same lock as the failed dequeue; otherwise a request
                        // added between the two would see a running loop and wait unserved.
                        _processing = false;
                        return;
                    }
                }
                await ShowWaveInternalAsync(request);
            }
        }
        catch (Exception e)
        {
            logger.Error(string.Format("Presenter critical error: {0}", e));
        }
    }

    private async Task ShowWaveInternalAsync(WaveRequest request)
    {
        try
        {
            foreach (var chunk in SplitIntoChunks(request.Awards))
            {
                // Tested before each window, so a wave cancelled while one is open does not open
                // the next.
                request.CancellationToken.ThrowIfCancellationRequested();
                await rewardWindowService.ShowAsync(chunk.Awards, request.CancellationToken, request.Localization);
            }
            request.TrySetResult();
        }
        catch (OperationCanceledException)
        {
            request.TrySetCanceled();
        }
        catch (Exception e)
        {
            // The failure goes to the caller's task and not up to the loop, which carries on with
            // the next wave.
            request.TrySetException(e);
        }
    }
}

/// <summary>The items of one reward window of a wave.</summary>
public sealed record RewardChunk(IReadOnlyList<ItemAmount> Awards);
