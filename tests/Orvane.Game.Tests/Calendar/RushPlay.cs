using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.SpecialOrder;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The harbour rush as a player who wants its big order plays it: once the baker's order stands on the strip, the
/// player stays at the board until it is delivered or its clock runs out, or gives up on it after a long evening. Every generator tap goes first to the
/// chains the order asks for, their finds are the last sold, and when energy runs out the player waits at the board
/// for it to come back, as the order's clock allows.
/// </summary>
public sealed class RushPlay(CalendarPlayer player) : IEventPlay
{
    private bool _staying;

    /// <summary>
    /// The gestures the player gives one rush order at most: one that is still far off after them waits for no
    /// more of the player's evening.
    /// </summary>
    public int MovesPerOrder { get; set; } = 800;

    /// <summary>The rush orders the player stayed for, and those it delivered in time.</summary>
    public int Stays { get; private set; }

    public int Delivered { get; private set; }

    /// <summary>Each order stayed for: what it asked, the time it gave, and how it ended.</summary>
    public List<string> Orders { get; } = [];

    public string Figures =>
        $"the rush: {Delivered} of the {Stays} orders stayed for delivered in time; {string.Join("; ", Orders)}";

    public bool Wants(IActivity activity) => false;

    public bool Play(IActivity activity) => false;

    public void AfterSession()
    {
        if (_staying || Rush() is not { } rush || Order(rush) is not { } order)
            return;
        _staying = true;
        try
        {
            Stays++;
            StayFor(rush, order);
        }
        finally
        {
            _staying = false;
            player.Player.Urgent = null;
        }
    }

    private void StayFor(ActivitySpecialOrder rush, Order order)
    {
        var game = player.Game;
        var since = player.Now;
        var energy = game.Amount("@item/stocks/energy");
        var identifier = rush.OrderConf.global_rules.identifier;
        player.Player.Urgent = o => o.Identifier == identifier;
        if (game.Board is null)
            player.Player.GoToTheBoard();
        for (var move = 0; move < MovesPerOrder && order.IsActive() && player.Now < order.FinishTime; move++)
        {
            var before = player.Player.PlayTime;
            player.Player.Step();
            if (player.Player.OutOfEnergy || game.Board is null)
            {
                // The player puts the phone down for a couple of minutes, the time a unit of energy takes to come.
                player.Clock.Skip(120);
                game.Host.Step(5);
                if (game.Board is null)
                    player.Player.GoToTheBoard();
            }
            player.Ledger.Played(player.Player.PlayTime - before);
            player.Ledger.Look();
        }
        var delivered = order.IsCompleted() || order.IsFinished() && order.ClosedTime <= order.FinishTime;
        if (delivered)
            Delivered++;
        Orders.Add(
            $"d{(since - player.Clock.Start) / 86400 + 1} {string.Join("+", order.Tasks.Select(t => t.Proto.strid.Split('/').Last()))} "
                + $"{(delivered ? "delivered" : order.IsActive() && player.Now < order.FinishTime ? "left" : "ran out")} after {(player.Now - since) / 60}m of its {(order.FinishTime - since) / 60}m, "
                + $"energy {energy} at the start"
        );
        player.Settle();
        player.Ledger.Look();
    }

    private ActivitySpecialOrder? Rush() =>
        player
            .Game.Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SPECIAL_ORDER)
            ?.FindImplementation<ActivitySpecialOrder>();

    // The rush's order while it stands on the strip with time left.
    private Order? Order(ActivitySpecialOrder rush) =>
        player
            .Game.Factory.Get<OrdersPersistent>()
            .Generator?.PAZ.FirstOrDefault(o =>
                o.Identifier == rush.OrderConf.global_rules.identifier && o.IsActive() && player.Now < o.FinishTime
            );
}
