using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>Shows the rewards until the player taps; a tap in the first 0.2 s does not count.</summary>
public sealed class ShowRewardsRewardWindowSequence(RewardsWindow window, List<IReadOnlyItemAmount> rewards)
    : RewardWindowSimpleSequence(window)
{
    public override bool CanPlay() => rewards.Count > 0;

    protected override async Task PlayInternal(CancellationToken token)
    {
        await Frames.Delay(0.2, token).SuppressCancellation();
        await WaitForTap(token);
    }
}
