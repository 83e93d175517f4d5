namespace Orvane.Game.UIComponents.Milestones;

/// <summary>What a milestone bar shows: its milestones in bar order and the scores reached; the owner listens to it.</summary>
public sealed class ProgressBarWithMilestonesParams
{
    public ProgressBarWithMilestonesParams(List<ProgressBarMilestoneViewModel> rewards, uint currentScores)
    {
        Rewards = rewards;
        CurrentScores = currentScores;
        MaxScores = rewards.Count == 0 ? 0 : rewards.Max(r => r.ScoresValue);
    }

    /// <summary>The bar reached the milestone of this index and its reward is due.</summary>
    public event Action<int>? OnRewardClaimed;

    public event Action<uint>? OnScoresChanged;

    /// <summary>The milestones, their scores rising.</summary>
    public List<ProgressBarMilestoneViewModel> Rewards { get; }

    public uint CurrentScores { get; set; }

    public uint MaxScores { get; }

    public void SetCurrentScores(uint value)
    {
        CurrentScores = value;
        OnScoresChanged?.Invoke(value);
    }

    internal void RaiseRewardClaimed(int section) => OnRewardClaimed?.Invoke(section);
}
