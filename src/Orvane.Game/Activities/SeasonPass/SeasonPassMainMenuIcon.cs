using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SeasonPass;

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
