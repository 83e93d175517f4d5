using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Shell;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities;

public sealed class ScheduleWatchTests
{
    // The last minutes of a Wednesday: at midnight the week's sprint takes the order events over from the thunder
    // round, and the cauldrons the board's drops from the lucky river.
    private static readonly DateTimeOffset LateWednesday = TestClock.Next(DayOfWeek.Wednesday, 23, 50);

    private static bool Shown(TestGame game, string prefab) =>
        game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Any(w => w.Wnd.HasVisuals() && w.Wnd.Meta.Prefab == prefab);

    [Fact]
    public void A_run_whose_time_comes_while_the_player_stays_on_the_board_starts_then_and_greets_behind_an_open_window()
    {
        using var game = TestGame.New(lessons: false, at: LateWednesday);
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        long pushed = 0;
        try
        {
            // A player who has reached the order events, on the board on Wednesday night.
            game.Give("@item/progress/level", 8 - game.Amount("@item/progress/level"));
            game.Play();
            game.TapAwayWindows();
            var manager = game.Factory.Get<IActivityManager>();
            Assert.NotNull(manager.FindRunningActivityByType(EnumActivityType.THUNDER));
            Assert.Null(manager.FindRunningActivityByType(EnumActivityType.SPRINT_ORDERS));
            Assert.Null(manager.FindRunningActivityByType(EnumActivityType.CRAZY_CAULDRONS));

            // The player has the energy shop open when midnight comes, and stays on the board.
            game.TapBoardNode("BoardHud/Counters/Energy/Plus");
            game.Host.RunUntil(() => game.Window<UIM2EnergyShopWindow>() is not null, 300);
            var time = game.Factory.Get<ITimeProvider>();
            var midnight = new DateTimeOffset(LateWednesday.Date.AddDays(1), TimeSpan.Zero).ToUnixTimeSeconds();
            pushed = midnight - time.CurrentTimeStamp + 5;
            clock.DebugAddTime(pushed);
            game.Host.Step(30);

            // The new day's runs have started on the board: the cauldrons' widget is up beside it at once.
            var sprint = manager.FindRunningActivityByType(EnumActivityType.SPRINT_ORDERS);
            Assert.NotNull(sprint);
            Assert.NotNull(manager.FindRunningActivityByType(EnumActivityType.CRAZY_CAULDRONS));
            var icons =
                game.Board!.Node.GetComponentInChildren<Orvane.Game.Activities.Icons.UIM2ActivityIconManager>()!;
            game.Host.RunUntil(() => icons.Icons.Any(i => i.Icon?.Name == "CauldronsBoardIcon"), 300);
            Assert.Contains(icons.Icons, i => i.Icon?.Name == "CauldronsBoardIcon");

            // The sprint's greeting waits while the player's window is open, and comes once it is closed.
            game.Host.Step(120);
            Assert.False(Shown(game, "liveops/sprint_orders/start"));
            Assert.NotNull(game.Window<UIM2EnergyShopWindow>());
            game.Window<UIM2EnergyShopWindow>()!.Close();
            // One event greets an entry: a greeting that came before it goes first, and the sprint's waits for the
            // player's next return to the board.
            for (var entry = 0; entry < 6 && !Shown(game, "liveops/sprint_orders/start"); entry++)
            {
                for (var i = 0; i < 40 && !Shown(game, "liveops/sprint_orders/start"); i++)
                {
                    game.Host.Step(20);
                    if (!Shown(game, "liveops/sprint_orders/start"))
                        game.CloseWindows(keep: w => w.Meta.Prefab == "liveops/sprint_orders/start");
                }
                if (Shown(game, "liveops/sprint_orders/start"))
                    break;
                game.Home();
                game.CloseWindows(keep: w => w.Meta.Prefab == "liveops/sprint_orders/start");
                if (!Shown(game, "liveops/sprint_orders/start"))
                    game.Play();
            }
            Assert.True(Shown(game, "liveops/sprint_orders/start"));

            // Once greeted, the next minutes ask nothing more of the player.
            game.TapAwayWindows();
            clock.DebugAddTime(120);
            pushed += 120;
            game.Host.Step(120);
            Assert.False(Shown(game, "liveops/sprint_orders/start"));
            Assert.Same(sprint, manager.FindRunningActivityByType(EnumActivityType.SPRINT_ORDERS));
            Assert.DoesNotContain(game.Errors, e => e.StartsWith("error", StringComparison.Ordinal));
        }
        finally
        {
            clock.DebugAddTime(-pushed);
        }
    }

    // A level given while the game finishes its start (after the town's look at the schedules, before the watch's
    // first frame) opens its event on that first frame, not a minute later.
    [Fact]
    public void A_level_reached_before_the_watchs_first_frame_opens_its_event_on_that_frame()
    {
        using var game = TestGame.New();
        var manager = game.Factory.Get<IActivityManager>();
        var watch = new ScheduleWatch(
            game.Factory,
            manager,
            game.Factory.Get<ITimeProvider>(),
            game.Factory.Get<Orvane.Game.Levels.XpLevel>()
        );
        Assert.Null(manager.FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE));
        game.Give("@item/progress/level", 2);
        Assert.Null(manager.FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE));
        watch.Update();
        Assert.NotNull(manager.FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE));
    }
}
