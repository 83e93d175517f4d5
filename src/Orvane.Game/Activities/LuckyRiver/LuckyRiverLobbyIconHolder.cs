using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>Holds the running river for the lobby icon's template, set by the icon on its own object.</summary>
public sealed class LuckyRiverLobbyIconHolder : ModelHolder<ActivityLuckyRiver>;

/// <summary>
/// The river's icon in the lobby: follows the running river, hands its part to the holder beside it and gives the
/// icon's countdowns the text they show once the river has run out.
/// </summary>
public sealed class LuckyRiverLobbyIcon : UIActivityLobbyIcon
{
    protected override void OnActivityRefresh(IActivity? activity)
    {
        if (activity?.FindImplementation<ActivityLuckyRiver>() is not { } part || Node.IsDestroyed)
            return;
        Node.GetComponent<LuckyRiverLobbyIconHolder>()?.SetViewModel(part, false);
        UIExtensions.SetCompetedTimerText(Node, part.CompletedEventTimerText.Value);
    }
}
