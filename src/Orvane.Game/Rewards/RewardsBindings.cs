using Orvane.Core;
using Orvane.Game.Pendings;

namespace Orvane.Game.Rewards;

/// <summary>The reward window's share of the container: the presenter of reward waves over it.</summary>
public static class RewardsBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<IRewardWavePresenter>(() =>
        {
            var logger = new MergeTaggedLogger("RewardWave", true);
            return new RewardWavePresenter(new RewardWindowService(factory, logger), logger);
        });
}
