using Orvane.Core;
using Orvane.Game.Rewards;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.UIComponents.Milestones;

/// <summary>
/// One milestone of a milestone bar: the scores it needs, what it pays, whether it was paid, and optionally the chest
/// or the titled window its reward is shown in. The event that owns the bar builds one for each milestone.
/// </summary>
public sealed class ProgressBarMilestoneViewModel : IViewModel
{
    public const uint DefaultPositionWeight = 100;

    private IConfigs _configs = null!;

    public ProgressBarMilestoneViewModel(IConfigs configs, uint scores, uint positionWeight)
        : this(configs, scores, new List<ItemAmount>(), positionWeight) { }

    public ProgressBarMilestoneViewModel(IConfigs configs, uint scores, ItemAmount reward, uint positionWeight)
        : this(configs, scores, [reward], positionWeight) { }

    /// <summary>The list is kept, not copied.</summary>
    public ProgressBarMilestoneViewModel(
        IConfigs configs,
        uint scores,
        List<ItemAmount> rewards,
        uint positionWeight
    ) => Init(configs, scores, rewards, positionWeight);

    public Property<uint> Scores { get; } = new();
    public Property<List<ItemAmount>> Rewards { get; } = new();
    public Property<List<IReadOnlyItemAmount>> IRewards { get; } = new();
    public Property<ItemAmount> SingleReward { get; } = new();
    public Property<bool> IsNoReward { get; } = new();
    public Property<bool> IsSingleReward { get; } = new();
    public Property<bool> IsSingleProtoItemReward { get; } = new();
    public Property<bool> IsSingleM2ItemReward { get; } = new();
    public Property<bool> IsMultipleRewards { get; } = new();
    public Property<bool> IsRewardReceived { get; } = new();

    public string ChestPrefab { get; private set; } = "";
    public string ChestTitle { get; private set; } = "";
    public string RewardTitle { get; private set; } = "";
    public string RewardDescription { get; private set; } = "";

    /// <summary>The relative length of the section that ends at this milestone.</summary>
    public uint PositionWeight { get; private set; }

    public uint ScoresValue => Scores.Value;

    public List<ItemAmount> RewardsList => Rewards.Value;

    public bool IsRewardReceivedValue => IsRewardReceived.Value;

    public void Init(IConfigs configs, uint scores, List<ItemAmount> rewards, uint positionWeight)
    {
        _configs = configs;
        Scores.Value = scores;
        Rewards.Value = rewards;
        IRewards.Value = [.. rewards];
        PositionWeight = positionWeight;
        IsNoReward.Value = rewards.Count == 0;
        IsSingleReward.Value = rewards.Count == 1;
        IsMultipleRewards.Value = rewards.Count > 1;
        if (rewards.Count != 1)
            return;
        SingleReward.Value = rewards[0];
        IsSingleProtoItemReward.Value = configs.Find<ProtoItem>(rewards[0].proto_id) is not null;
        IsSingleM2ItemReward.Value = !IsSingleProtoItemReward.Value;
    }

    public void SetChestPrefab(string chestPrefab, string chestTitle)
    {
        ChestPrefab = chestPrefab;
        ChestTitle = chestTitle;
    }

    public void SetRewardTitleDescription(string title, string description)
    {
        RewardTitle = title;
        RewardDescription = description;
    }

    public void SetReceivedState(bool value) => IsRewardReceived.Value = value;

    public bool IsChestReward() => ChestPrefab.Length > 0;

    /// <summary>A builder of the window this milestone's reward is shown in; the caller shows it.</summary>
    public RewardWindowBuilder GetRewardWindowBuilder(IFactory factory)
    {
        var builder = IsChestReward()
            ? new RewardWindowBuilder(
                factory,
                new ProtoItemChest { chest_prefab = ChestPrefab, content = [.. RewardsList] }
            )
            : new RewardWindowBuilder(factory, RewardsList);
        builder.WithFlyRewardsToOverlayCounters(true);
        if (ChestTitle.Length > 0)
            builder.WithTitle(ChestTitle);
        return builder;
    }
}
