using Orvane.Core;
using Orvane.Game.Pendings;

namespace Orvane.Game.Rewards;

/// <summary>The reward window's share of the container: the rewards provider and the presenter of reward waves.</summary>
public static class RewardsBindings
{
    /// <summary>The rewards provider, which resolves story-quest stand-ins into what they grant.</summary>
    public static void BindRewardsProvider(IFactory factory) =>
        factory.BindCreator<RewardsProvider>(() => new RewardsProvider(factory));

    /// <summary>The presenter that shows reward waves in the reward window.</summary>
    public static void BindRewardsWave(IFactory factory)
    {
        factory.BindCreator<IRewardWavePresenter>(() =>
        {
            var logger = new MergeTaggedLogger("RewardWave", true);
            return new RewardWavePresenter(new RewardWindowService(factory, logger), logger);
        });
    }
}
