using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.SprintOrders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The harbour sprint as a player who has started it plays it: its stages run against clocks of a few hours, shorter
/// than the time between two sittings, so a sprint still running at the end of a sitting keeps the player at the board
/// until it is won or lost, waiting for energy when there is none.
/// </summary>
public sealed class SprintPlay(CalendarPlayer player) : IEventPlay
{
    private bool _staying;

    /// <summary>The sprints the player stayed at the board for, and those of them it won.</summary>
    public int Stayed { get; private set; }

    public int Won { get; private set; }

    public bool Wants(IActivity activity) => false;

    public bool Play(IActivity activity) => false;

    public string Figures => $"the sprint kept the player at the board {Stayed} times, {Won} of them to a win";

    public void AfterSession()
    {
        if (_staying || Sprint() is not { IsStarted.Value: true, IsWin: false, IsLose: false } sprint)
            return;
        _staying = true;
        try
        {
            Stayed++;
            StayToTheEnd(sprint);
            if (sprint.IsWin)
                Won++;
        }
        finally
        {
            _staying = false;
        }
    }

    // At the board until the sprint is won or lost: orders played while there is energy, energy waited for when not.
    private void StayToTheEnd(ActivitySprintOrders sprint)
    {
        // No sprint of three stages outlasts half a day.
        var until = player.Now + 12 * 3600;
        player.StayAtTheBoard(
            () => Running(sprint) && player.Now < until,
            6000,
            60,
            "the harbour sprint was neither won nor lost on the board"
        );
        player.Settle();
        player.Ledger.Look();
    }

    private bool Running(ActivitySprintOrders sprint) =>
        !sprint.IsWin && !sprint.IsLose && sprint.Activity.State == EnumActivityState.ACTIVE && Sprint() == sprint;

    private ActivitySprintOrders? Sprint() =>
        player
            .Game.Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SPRINT_ORDERS)
            ?.FindImplementation<ActivitySprintOrders>();
}
