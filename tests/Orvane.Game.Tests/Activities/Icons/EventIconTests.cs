using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.SpecialOrder;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Board;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.Icons;

public sealed class EventIconTests
{
    // On Mondays the gull post and the rush run beside the festival: their players start on a Monday morning.
    private static readonly DateTimeOffset Monday = TestClock.Next(DayOfWeek.Monday, 9);

    private static void Settle(TestGame game) => game.Host.Step(5);

    [Fact]
    public void The_running_events_stand_beside_the_board_highest_first_and_the_festival_opens_from_its_icon()
    {
        using var game = TestGame.OnBoard(Monday);
        Settle(game);
        var manager = game.Board!.Node.GetComponentInChildren<UIM2ActivityIconManager>()!;
        Assert.Equal(
            ["SuperDropBoardIcon", "RushBoardIcon", "FestivalBoardIcon"],
            manager.Icons.Select(i => i.Icon!.Name)
        );
        Assert.Equal([0, 1, 2], manager.Icons.Select(i => i.Icon!.SiblingIndex));
        // Each shows while its event is ACTIVE: the gull waits for the day's energy first.
        Assert.All(manager.Icons, i =>
            Assert.Equal(i.Activity.State == EnumActivityState.ACTIVE, i.Icon!.Find("Pivot")!.ActiveInHierarchy)
        );
        // Nothing collects coins on the board: they keep flying to the counter.
        Assert.Null(manager.GetFlyTarget(OrderRewardGenerator.COIN_ID));

        game.TapNode(manager.Icons[2].Icon!.Find("Pivot")!);
        Assert.IsType<UIActivityTrackScreen>(game.Window<ActivitySimpleWindow>()!.Screen);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(EnumActivitySpecialOrderReward.both, true)]
    [InlineData(EnumActivitySpecialOrderReward.double_coins, false)]
    public void The_rush_card_is_marked_only_when_a_chest_rides_with_it(
        EnumActivitySpecialOrderReward type,
        bool marked
    )
    {
        using var game = TestGame.New(lessons: false, Monday);
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        var part = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SPECIAL_ORDER)!
            .FindImplementation<ActivitySpecialOrder>()!;
        part.OrderConf.rewards = [new() { type = type, p = 1 }];
        generator.Tick();
        game.Play();
        Settle(game);
        var strip = game.Board!.Orders!;
        foreach (var order in generator.PAZ)
        {
            var marks = strip.FindCard(order)!.Node.GetComponentInChildren<UIM2ActivityOrderIconManager>()!;
            var mark = Assert.Single(marks.Icons, i => i.Activity.ActivityType == EnumActivityType.SPECIAL_ORDER).Icon!;
            var rush = order.Identifier == "harbour_rush";
            Assert.Equal(rush && marked, mark.Find("Pivot")!.ActiveInHierarchy);
        }
    }

    // The order card's marks share the row from the ribbon's end to the timer's start (-44 to 80 on an 88-wide mark):
    // one stands where it is drawn, two or three side by side, shrunk alike, within the row and not over each other.
    [Theory]
    [InlineData(1, new[] { 0f }, 1f)]
    [InlineData(2, new[] { -14f, 50f }, 0.6818f)]
    [InlineData(3, new[] { -24.667f, 18f, 60.667f }, 0.4394f)]
    public void Marks_on_one_card_stand_side_by_side_within_their_row(int count, float[] centres, float scale)
    {
        var places = UIM2ActivityOrderIconManager.RowPlaces(Enumerable.Repeat(88f, count).ToList(), -44, 80, 4);
        Assert.Equal(centres, places.Select(p => p.X), (a, b) => MathF.Abs(a - b) < 0.01f);
        Assert.All(places, p => Assert.Equal(scale, p.Scale, 3));
        if (count < 2)
            return;
        Assert.InRange(places[0].X - 44 * scale, -44.01f, 80);
        Assert.InRange(places[^1].X + 44 * scale, -44, 80.01f);
        for (var i = 1; i < count; i++)
            Assert.True(places[i].X - places[i - 1].X >= 88 * scale);
    }
}
