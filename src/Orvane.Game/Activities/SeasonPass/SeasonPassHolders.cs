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

/// <summary>The season's icon in the lobby: the running part as its model, bound by the icon.</summary>
public sealed class SeasonPassMainMenuIconHolder : ModelHolder<ActivitySeasonPass>
{
    [BindableMethod]
    public void OpenMainScreen() => Model?.OpenMainScreen();
}

/// <summary>
/// The season's lobby icon: follows the running season, binds its part to the icon's holder and gives the icon's
/// countdowns the text they show once the season is over.
/// </summary>
public sealed class SeasonPassMainMenuIcon : Icons.UIActivityLobbyIcon
{
    public SeasonPassMainMenuIconHolder? iconModelHolder;

    protected override void OnActivityRefresh(IActivity? activity)
    {
        if (activity?.FindImplementation<ActivitySeasonPass>() is not { } part)
            return;
        if (!part.IsRejected)
            iconModelHolder?.SetViewModel(part, false);
        foreach (var timer in Node.GetComponentsInChildren<Orvane.UIKit.Widgets.Timers.FormatTimerWidget>(true))
            timer.SetCompletedText(part.CompletedTimerText);
    }
}
