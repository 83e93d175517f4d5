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

/// <summary>The player's final place and row, for a place outside the winners.</summary>
public sealed class RoyalLeagueEndScreen : RoyalLeagueWindowScreen<RoyalLeagueEndScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_end";

    [Inject, NotCopied]
    private ConfUIRoyalLeagueEndLocalization _localization = null!;

    [Inject, NotCopied]
    private IRoyalLeagueManager? _royalLeagueManager = null;

    [Inject, NotCopied]
    private IProfileManager? _profileManager = null;

    [Inject, NotCopied]
    private IRoyalLeagueRewardsHolder? _royalLeagueRewards = null;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ButtonText { get; } = new();
    public ViewModelProperty<RoyalLeaguePlayerInfoViewModel?> PlayerInfo { get; } = new();

    protected override bool Setup()
    {
        var players = _royalLeagueManager?.GetCachedParticipants();
        if (players is not { Count: > 0 })
        {
            ExceptionHandling.SendRemoteErrorMessage("RoyalLeagueEndScreen could not find any participants", "", false);
            return false;
        }
        var index = _profileManager is null ? -1 : IndexOfProfileObject(players, _profileManager.MyProfile);
        if (index < 0)
        {
            ExceptionHandling.SendRemoteErrorMessage("RoyalLeagueEndScreen could not find player profile", "", false);
            return false;
        }
        PlayerInfo.Value = new RoyalLeaguePlayerInfoViewModel(
            index + 1,
            players[index],
            _royalLeagueRewards?.GetRewardsForPlace(index + 1),
            true,
            false
        );
        Title.Value = _localization.title;
        Description.Value = string.Format(_localization.description, index + 1, players.Count);
        ButtonText.Value = _localization.continue_button;
        return true;
    }

    [BindableMethod]
    public void OnClickContinue_Button() => Close();
}
