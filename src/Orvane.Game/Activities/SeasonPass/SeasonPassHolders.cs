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

/// <summary>A reward cell of a stage row.</summary>
public sealed class RewardModelHolder : ModelHolder<RewardViewModel>;

/// <summary>The season part as the model of the main window's live values: the bar, the bank, the badge.</summary>
public sealed class SeasonPassMainScreenHolder : ModelHolder<ActivitySeasonPass>;

/// <summary>The season's icon beside the lobby and the board: the running part as its model.</summary>
public sealed class SeasonPassMainMenuIconHolder : ModelHolder<ActivitySeasonPass>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySeasonPass? _part = null;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        if (_part is not null && !_part.IsRejected)
            SetViewModel(_part, false);
    }

    [BindableMethod]
    public void OpenMainScreen() => _part?.OpenMainScreen();
}
