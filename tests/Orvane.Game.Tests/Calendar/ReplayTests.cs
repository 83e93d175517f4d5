using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// A long play is worth its verdict only if it is the same play at every sitting: from the same start on the virtual
/// clock, the game and the player must come to the same board, stocks, orders and events.
/// </summary>
public sealed class ReplayTests
{
    [Fact]
    public void The_same_first_sitting_played_twice_from_the_same_start_ends_the_same()
    {
        var (first, demand) = PlayTheFirstSitting();
        var (second, _) = PlayTheFirstSitting();
        // The sitting takes a new player to the level where orders start to be in demand, whose rolls must come from
        // the game's own seeded draws like every other draw of the board.
        Assert.True(demand, first);
        Assert.Equal(first, second);
    }

    private static (string Fingerprint, bool Demand) PlayTheFirstSitting()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = CalendarPlayer.BindClock(clock);
        using var game = TestGame.New();
        clock.FollowFrames(game.Host.World);
        var player = new CalendarPlayer(game, clock);
        player.Session();
        return (Fingerprint(game, player), game.Factory.Get<Orvane.Game.Orders.OrdersPersistent>().Demand!.IsEnabled());
    }

    // What the sitting came to: where it stands in time, the board cell by cell, every stock, the open orders with
    // what they pay, the running events, and the engine's draws so far.
    private static string Fingerprint(TestGame game, CalendarPlayer player)
    {
        var stocks = game
            .Factory.Get<Orvane.Game.Economy.IInventory>()
            .Items.Where(i => i.Amount != 0)
            .Select(i => $"{i.ProtoId}={i.Amount}");
        var orders = game
            .Factory.Get<Orvane.Game.Orders.OrdersPersistent>()
            .Generator!.PAZ.Select(o =>
                string.Join("+", o.Tasks.Select(t => t.Proto.strid))
                + $" for {o.Coins} coins, {o.DemandType} {o.DeltaCoins}"
            );
        var events = game
            .Factory.Get<IActivityManager>()
            .Activities.Where(a => a.State == EnumActivityState.ACTIVE)
            .Select(a => a.Proto.strid);
        var board = game.Board is null ? ["not on the board"] : Enumerable.Range(0, game.Field.Height).Select(game.Row);
        return string.Join(
            Environment.NewLine,
            [
                $"at {player.Now}, frame {game.Host.World.Time.Frame}, level {game.Amount("@item/progress/level")}",
                $"{player.Player.Moves} moves, {player.Player.OrdersDelivered} orders, {player.Player.MissionsBuilt} missions",
                .. board,
                string.Join(" ", stocks),
                .. orders,
                string.Join(" ", events),
                $"draws at {game.Host.World.Random.CurrentState}",
            ]
        );
    }
}
