using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.LuckyRiver;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The lucky river as a player racing for its far bank plays it: the river's tokens come from merges of the bigger
/// finds and ride on the orders, so while the race runs every sitting goes on at the harbour's board until the
/// player's energy is spent (or a long sitting ends), merging up the chains, pocketing the finds and delivering what
/// the strip asks for.
/// </summary>
public sealed class RiverPlay(CalendarPlayer player) : IEventPlay
{
    private bool _racing;

    /// <summary>The gestures one sitting of the race takes at most, beyond the sitting's own.</summary>
    public int MovesPerSitting { get; set; } = 300;

    /// <summary>Gestures played for the race over every sitting, and the sittings that went on for it.</summary>
    public int Moves { get; private set; }

    public int Sittings { get; private set; }

    /// <summary>Each race's tokens and stones at the end of its last sitting.</summary>
    private readonly Dictionary<IActivity, string> _races = [];

    public string Figures =>
        $"the river: {Moves} gestures in {Sittings} sittings for the race; {string.Join("; ", _races.Values)}";

    public bool Wants(IActivity activity) => false;

    public bool Play(IActivity activity) => false;

    public void AfterSession()
    {
        if (_racing || Race() is not { } race)
            return;
        _racing = true;
        try
        {
            Sittings++;
            Race(race);
        }
        finally
        {
            _racing = false;
        }
    }

    private void Race(ActivityLuckyRiver race)
    {
        var game = player.Game;
        if (game.Board is null)
            player.Player.GoToTheBoard();
        for (var move = 0; move < MovesPerSitting && Running(race); move++)
        {
            var before = player.Player.PlayTime;
            player.Player.Step();
            Moves++;
            player.Ledger.Played(player.Player.PlayTime - before);
            player.Ledger.Look();
            if (player.Player.OutOfEnergy)
                break;
            if (game.Board is null)
                player.Player.GoToTheBoard();
        }
        player.Settle();
        player.Ledger.Look();
        _races[race.Activity] =
            $"d{(player.Now - player.Clock.Start) / 86400 + 1} stone {race.CurMilestoneIndex + 1} of {race.Milestones.Count}"
            + $"{(race.IsWin ? " won" : "")}";
    }

    // The race counts tokens once its window was seen, until its far bank is reached or its time is up.
    private bool Running(ActivityLuckyRiver race) =>
        race.Activity.State == EnumActivityState.ACTIVE
        && !race.IsEndEvent.Value
        && player.Game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.LUCKY_RIVER);

    private ActivityLuckyRiver? Race() =>
        player
            .Game.Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.LUCKY_RIVER)
            ?.FindImplementation<ActivityLuckyRiver>()
            is { } race
        && Running(race)
            ? race
            : null;
}
