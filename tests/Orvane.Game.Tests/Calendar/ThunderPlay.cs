using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Thunder;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The thunder round as a player who was told it runs two hours plays it: a round running at the end of a sitting
/// brings the player back shortly before it ends, for a sitting of its own and then on at the harbour's board, where
/// the player stays until the round is over and its end window is pressed away.
/// </summary>
public sealed class ThunderPlay(CalendarPlayer player) : IEventPlay
{
    private bool _back;

    /// <summary>How long before the round's end the player comes back.</summary>
    public long ComeBackBefore { get; set; } = 15 * 60;

    /// <summary>The rounds the player came back for, and those it saw end on the board.</summary>
    public int ComeBacks { get; private set; }

    public int SeenToTheEnd { get; private set; }

    public bool Wants(IActivity activity) => false;

    public bool Play(IActivity activity) => false;

    public void AfterSession()
    {
        if (_back || Round() is not { SessionState: EnumActivitySessionState.Active } round)
            return;
        var end = round.FinishTime.Value;
        if (end <= player.Now)
            return;
        _back = true;
        try
        {
            ComeBacks++;
            player.Sleep(Math.Max(player.Now, end - ComeBackBefore));
            player.Session();
            StayToTheEnd(round, end);
        }
        finally
        {
            _back = false;
        }
    }

    // At the board until the round ends: orders played while there is energy, the board watched when there is none.
    private void StayToTheEnd(ActivityThunder round, long end)
    {
        player.StayAtTheBoard(
            () => round.SessionState == EnumActivitySessionState.Active && player.Now <= end + 60,
            2000,
            30,
            "the thunder round did not end on the board"
        );
        if (round.SessionState == EnumActivitySessionState.ReadyToFinish)
            SeenToTheEnd++;
        player.Settle();
        player.Ledger.Look();
    }

    private ActivityThunder? Round() =>
        player
            .Game.Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.THUNDER)
            ?.FindImplementation<ActivityThunder>();
}
