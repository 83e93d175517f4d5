using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Profile;
using Orvane.Game.Scripting.Embedding;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Tutorial;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>Opens the finish window of a league's held standings, outside the league's own finish.</summary>
public static class RoyalLeagueEndProxy
{
    public static void OpenEndWindow(
        IRoyalLeagueManager royalLeagueManager,
        IRoyalLeagueRewardsHolder rewardsHolder,
        IFactory factory
    )
    {
        var players = royalLeagueManager.GetCachedParticipants();
        if (players.Count == 0)
        {
            ExceptionHandling.SendRemoteErrorMessage("RoyalLeagueEndProxy there is no cached players", "", false);
            return;
        }
        var me = factory.Get<IProfileManager>().MyProfile;
        var index = players.FindIndex(p => ReferenceEquals(p.Profile, me));
        if (index < 0)
        {
            ExceptionHandling.SendRemoteErrorMessage(
                "RoyalLeagueEndProxy there is no your player in cached players",
                "",
                false
            );
            return;
        }
        object[] deps = [royalLeagueManager, rewardsHolder, factory.Get<IProfileManager>()];
        var configs = factory.Get<IConfigs>();
        if (index < 3)
            UIFromConfWindow<RoyalLeagueWinnersScreen>
                .OpenAsync(factory, configs.Find<ConfUIWindow>(RoyalLeagueWinnersScreen.WindowPath), deps)
                .Forget();
        else
            UIFromConfWindow<RoyalLeagueEndScreen>
                .OpenAsync(factory, configs.Find<ConfUIWindow>(RoyalLeagueEndScreen.WindowPath), deps)
                .Forget();
    }
}
