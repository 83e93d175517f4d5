/*
 * Fills the window of a finished league's winners from the manager's cached participants. Setup
 * takes the order of that list as the ranking, finds the player's place in it, builds up to three
 * rows and sets the bound texts. Without a cached list it closes the window and returns false,
 * before any property is set.
 */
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

/// <summary>The three best players of a finished league.</summary>
public sealed class RoyalLeagueWinnersScreen : RoyalLeagueWindowScreen<RoyalLeagueWinnersScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_winners";
    public const int WINNERS_AMOUNT = 3;

    [Inject, NotCopied]
    private ConfUIRoyalLeagueWinnersLocalization _localization = null!;

    [Inject, NotCopied]
    private IRoyalLeagueManager? _royalLeagueManager = null;

    [Inject, NotCopied]
    private IRoyalLeagueRewardsHolder? _royalLeagueRewards = null;

    [Inject, NotCopied]
    private IProfileManager? _profileManager = null;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ButtonText { get; } = new();
    public Property<List<RoyalLeaguePlayerInfoViewModel>?> Winners { get; } = new();

    protected override bool Setup()
    {
        var players = _royalLeagueManager?.GetCachedParticipants();
        if (players is null)
        {
            Close();
            return false;
        }
        var winners = new List<RoyalLeaguePlayerInfoViewModel>(WINNERS_AMOUNT);
        // The player's own place in the whole group, which is told below the winners whether or not it is one of them.
        var yourPlace = 0;
        // Places count from 1, so 0 means not found and the scan stops at the first match: a
        // profile at index 4 gives place 5. The match is by reference, so an equal copy of the
        // profile would not count. With no match, no row is marked as the player's and the
        // description gets place 0.
        for (var i = 0; i < players.Count && yourPlace == 0; i++)
            if (_profileManager is not null && ReferenceEquals(players[i].Profile, _profileManager.MyProfile))
                yourPlace = i + 1;
        // A group of two gives two rows, and an empty group gives an empty list, not null.
        for (var i = 0; i < Math.Min(WINNERS_AMOUNT, players.Count); i++)
        {
            var yours = i + 1 == yourPlace;
            winners.Add(
                new RoyalLeaguePlayerInfoViewModel(
                    i + 1,
                    players[i],
                    _royalLeagueRewards?.GetRewardsForPlace(i + 1),
                    yours,
                    false
                )
            );
        }
        Winners.Value = winners;
        Title.Value = _localization.title;
        Description.Value = string.Format(_localization.description, yourPlace, players.Count);
        ButtonText.Value = _localization.continue_button;
        return true;
    }

    [BindableMethod]
    public void OnClickContinue_Button() => Close();
}
