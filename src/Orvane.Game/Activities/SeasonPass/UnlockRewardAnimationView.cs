using Orvane.Engine;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Views;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>Plays a reward cell's unlock: the lock fades after a delay, with a call before and after.</summary>
public sealed class UnlockRewardAnimationView : ValueViewBase<UnlockRewardAnimationView.Data?>
{
    /// <summary>When the unlock starts, and what to call as it starts and ends.</summary>
    public sealed record Data(float Delay, Action? StartCallback, Action? FinishCallback);

    public TweenScenarioPlayer? lockTween;

    public override void OnValueChanged(Data? value)
    {
        if (!HasViewModel || value is null)
            return;
        value.StartCallback?.Invoke();
        Play(value).Forget();
    }

    private async Task Play(Data value)
    {
        var token = DestroyToken;
        if (await Frames.Delay(value.Delay, token).SuppressCancellation() || token.IsCancellationRequested)
            return;
        var seconds = lockTween?.DurationScenarioByName("Hide") ?? 0;
        lockTween?.PlayScenarioByName("Hide");
        if (await Frames.Delay(seconds, token).SuppressCancellation() || token.IsCancellationRequested)
            return;
        value.FinishCallback?.Invoke();
    }
}
