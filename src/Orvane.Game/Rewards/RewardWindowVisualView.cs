using Orvane.Engine;
using Orvane.UIKit.Views;

namespace Orvane.Game.Rewards;

/// <summary>Shows its objects while the reward window has this look; several of them switch a window between its looks.</summary>
public sealed class RewardWindowVisualView : ValueViewBase<EnumRewardWindowVisualType>
{
    public EnumRewardWindowVisualType targetType;
    public List<Node?> targetObjects = [];

    public override void OnValueChanged(EnumRewardWindowVisualType value)
    {
        if (!HasViewModel)
            return;
        foreach (var target in targetObjects)
            target?.SetActive(value == targetType);
    }
}
