using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Rewards.Chests;

/// <summary>One item slot inside a chest: its reward widgets bind to the slot's one item, and it flies out on an arc.</summary>
public sealed class ChestRewardPlaceholder : ModelBehaviour<ChestRewardPlaceholder>
{
    public ArcRewardItemAnimation? rewardItemAnimation;

    public Property<List<IReadOnlyItemAmount>> Reward { get; } = new();

    /// <summary>Takes the item, tells the slot's bindings, and puts the item back at the start of its arc.</summary>
    public void Init(IReadOnlyItemAmount item)
    {
        Reward.Value = [item];
        SetViewModel(this, false);
        rewardItemAnimation?.Init();
    }

    public Task Animate(float delay, CancellationToken cancellationToken) =>
        rewardItemAnimation?.Animate(delay, cancellationToken) ?? Task.CompletedTask;
}
