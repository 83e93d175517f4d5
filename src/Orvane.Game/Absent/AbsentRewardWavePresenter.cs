using Orvane.Game.Pendings;
using Orvane.Schema;

namespace Orvane.Game.Absent;

/// <summary>The reward window is not part of this build: granted rewards are paid but only logged, not shown.</summary>
public sealed class AbsentRewardWavePresenter : IRewardWavePresenter
{
    public Task StartWaveAsync(
        IReadOnlyList<ItemAmount> rewards,
        CancellationToken cancellationToken,
        RewardWaveRequestLocalization localization
    )
    {
        PendingsIntegration.Logger.Info(
            string.Format(
                "The reward window is not available; '{0}' granted {1} reward(s) without showing them",
                localization.Title,
                rewards.Count
            )
        );
        return Task.CompletedTask;
    }
}
