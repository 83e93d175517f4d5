using Orvane.Core;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>Holds the league part for its lobby icon: the place it shows and the tap that opens the standings.</summary>
public sealed class UIRoyalLeagueHolder : ModelHolder<ActivityRoyalLeague>, IInjectionTarget
{
    [Inject]
    private ActivityRoyalLeague _activityRoyalLeague = null!;

    public void FinishInjection() => SetViewModel(_activityRoyalLeague, false);
}
