using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Quests;

/// <summary>One reward of a mission with the icon the quest window shows for it.</summary>
[HeldBy("QuestRewardModelHolder")]
public sealed class QuestReward : IViewModel
{
    public Property<long> Amount { get; } = new();
    public Property<string> Image { get; } = new();

    private readonly ItemAmount _itemAmount;

    public QuestReward(ItemAmount itemAmount, string image)
    {
        _itemAmount = itemAmount;
        Amount.Value = itemAmount.amount;
        Image.Value = image;
    }

    public ItemAmount Item => _itemAmount;
}
