using Orvane.Engine;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Rewards;

/// <summary>The reward window as a step of the popup queue: it completes when the window has closed.</summary>
public sealed class RewardWindowAnimation : IUIWaitSequenceStep
{
    private readonly RewardWindowBuilder _builder;
    private readonly CancellationTokenSource _cancellation = new();
    private readonly Action? _onComplete;

    public RewardWindowAnimation(RewardWindowBuilder builder, Action? onComplete)
    {
        _builder = builder;
        _onComplete = onComplete;
        builder.CancellationToken = _cancellation.Token;
    }

    public void StartPlayback(Action? onComplete) => Playback(onComplete).Forget();

    public void StopPlayback() => _cancellation.Cancel();

    private async Task Playback(Action? onComplete)
    {
        if (_builder.CancellationToken.IsCancellationRequested)
        {
            onComplete?.Invoke();
            return;
        }
        bool shown;
        try
        {
            shown = await _builder.TryShow(() =>
            {
                onComplete?.Invoke();
                _onComplete?.Invoke();
            });
        }
        catch
        {
            // A window that cannot open must not hold the queue.
            onComplete?.Invoke();
            throw;
        }
        if (!shown)
            onComplete?.Invoke();
    }
}
