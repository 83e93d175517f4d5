using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Quests;

/// <summary>One reward of a mission with the icon the quest window shows for it.</summary>
[HeldBy("QuestRewardModelHolder")]
public sealed class QuestReward : IViewModel
{
    public Property<long> Amount { get; } = new();
    public Property<string> Image { get; } = new();

    /// <summary>The item and amount, for a reward widget to show with the record's own icon.</summary>
    public Property<ItemAmount> Reward { get; } = new();

    private readonly ItemAmount _itemAmount;

    public QuestReward(ItemAmount itemAmount, string image)
    {
        _itemAmount = itemAmount;
        Amount.Value = itemAmount.amount;
        Image.Value = image;
        Reward.Value = itemAmount;
    }

    public ItemAmount Item => _itemAmount;
}
