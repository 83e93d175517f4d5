/*
 * Pairs a wave's data with a task that the first result, cancellation or exception ends; that same
 * call disposes the token source, which the request owns.
 */
using Orvane.Game.Pendings;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>One queued reward wave: its rewards, texts and token, and the caller's awaitable, completed once.</summary>
public sealed class WaveRequest(
    IReadOnlyList<ItemAmount> awards,
    CancellationTokenSource cancellationTokenSource,
    RewardWaveRequestLocalization localization
) : IDisposable
{
    /// <summary>
    /// Awaiting code resumes outside the completing call, so it cannot run inside TrySetResult
    /// before Dispose is reached.
    /// </summary>
    private readonly TaskCompletionSource _completionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _isDisposed;

    public RewardWaveRequestLocalization Localization { get; } = localization;

    public IReadOnlyList<ItemAmount> Awards { get; } = awards;

    public Task Task => _completionSource.Task;

    /// <summary>
    /// Taken at construction because the source's Token getter throws once the source is disposed,
    /// while this copy stays readable.
    /// </summary>
    public CancellationToken CancellationToken { get; } = cancellationTokenSource.Token;

    public void TrySetResult()
    {
        if (_completionSource.TrySetResult())
            Dispose();
    }

    public void TrySetCanceled()
    {
        if (_completionSource.TrySetCanceled(CancellationToken))
            Dispose();
    }

    public void TrySetException(Exception exception)
    {
        if (_completionSource.TrySetException(exception))
            Dispose();
    }

    public void Dispose()
    {
        // A direct Dispose may come before or after the one a completion makes; the second does
        // nothing.
        if (_isDisposed)
            return;
        _isDisposed = true;
        cancellationTokenSource.Dispose();
    }
}
