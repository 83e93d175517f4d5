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

    // On a timed order the card's marks share the gap from the ribbon's end to short of the card's middle (-49 to 47
    // across, 88 high, on 88-wide marks): one stands where it is drawn; more stand in as many rows as lets them be
    // largest, all shrunk alike, inside the gap and not over each other.
    [Theory]
    [InlineData(1, 1f, 1)]
    [InlineData(2, 0.5227f, 1)]
    [InlineData(3, 0.4773f, 2)]
    [InlineData(4, 0.4773f, 2)]
    [InlineData(5, 0.3333f, 2)]
    public void Marks_on_one_card_share_their_gap_in_rows_each_whole_and_apart(int count, float scale, int rows)
    {
        var area = Rect.FromMinMax(new(-49, -44), new(47, 44));
        var sizes = Enumerable.Repeat(new System.Numerics.Vector2(88, 88), count).ToList();
        var places = UIM2ActivityOrderIconManager.Places(sizes, area, null, 4);
        Assert.All(places, p => Assert.Equal(scale, p.Scale, 3));
        Assert.Equal(rows, places.Select(p => p.Y).Distinct().Count());
        if (count == 1)
        {
            Assert.Equal((0f, 0f), (places[0].X, places[0].Y));
            return;
        }
        var drawn = places
            .Select(p => new Rect(p.X - 44 * p.Scale, p.Y - 44 * p.Scale, 88 * p.Scale, 88 * p.Scale))
            .ToList();
        foreach (var box in drawn)
            Assert.True(
                box.X >= area.X - 1e-3f
                    && box.XMax <= area.XMax + 1e-3f
                    && box.Y >= area.Y - 1e-3f
                    && box.YMax <= area.YMax + 1e-3f,
                $"{box} leaves {area}"
            );
        for (var i = 0; i < count; i++)
        for (var j = i + 1; j < count; j++)
        {
            var (a, b) = (drawn[i], drawn[j]);
            var apart =
                Math.Min(a.XMax, b.XMax) <= Math.Max(a.X, b.X) + 1e-3f
                || Math.Min(a.YMax, b.YMax) <= Math.Max(a.Y, b.Y) + 1e-3f;
            Assert.True(apart, $"{a} covers {b}");
        }
    }

    // On an order with the room past the middle free, the first mark keeps its place as drawn and the others stand
    // in that room from its left edge, as large as drawn while they fit, shrunk alike when they do not.
    [Theory]
    [InlineData(2, new[] { 103f }, 1f)]
    [InlineData(3, new[] { 103f, 195f }, 1f)]
    [InlineData(4, new[] { 92.167f, 162.5f, 232.833f }, 0.7538f)]
    public void Marks_beyond_the_first_stand_past_the_middle_while_that_room_is_free(
        int count,
        float[] centres,
        float scale
    )
    {
        var area = Rect.FromMinMax(new(-49, -44), new(47, 44));
        var beyond = Rect.FromMinMax(new(59, -44), new(266, 44));
        var sizes = Enumerable.Repeat(new System.Numerics.Vector2(88, 88), count).ToList();
        var places = UIM2ActivityOrderIconManager.Places(sizes, area, beyond, 4);
        Assert.Equal((0f, 0f, 1f), places[0]);
        Assert.Equal(centres, places.Skip(1).Select(p => p.X), (a, b) => MathF.Abs(a - b) < 0.01f);
        Assert.All(places.Skip(1), p => Assert.Equal((0f, scale), (p.Y, MathF.Round(p.Scale, 4))));
        Assert.InRange(places[^1].X + 44 * scale, beyond.X, beyond.XMax + 1e-3f);
    }
}
