using Orvane.Engine;

namespace Orvane.Game.Rewards;

/// <summary>The opening pause, while the template plays its opening.</summary>
public sealed class InitRewardWindowSequence(RewardsWindow window, float openingAnimationDuration)
    : RewardWindowSimpleSequence(window)
{
    protected override Task PlayInternal(CancellationToken token) =>
        Frames.Delay(openingAnimationDuration, token).SuppressCancellation();
}
