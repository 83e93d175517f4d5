using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>A stage row of the season's track; it hands its two gifts to the cells named Free and Vip.</summary>
public sealed class RewardsStageModelHolder : ModelHolder<RewardsStageViewModel>
{
    public override void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        base.SetViewModel(value, withoutOnModelChangedEvent);
        if (value is not RewardsStageViewModel stage)
            return;
        Node.Find("Free")?.GetComponent<RewardModelHolder>()?.SetViewModel(stage.FreeReward.Value, false);
        Node.Find("Vip")?.GetComponent<RewardModelHolder>()?.SetViewModel(stage.VipReward.Value, false);
    }
}
