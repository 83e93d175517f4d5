/*
 * Plays a race of each kind from its start until its successor is running. Of supplies the race's
 * facts; the test raises the player to the race's level, waits on the board for the race to
 * appear, moves the clock on and heads home. There it taps through windows until the result has
 * been shown and the first run is archived. Going back to the board must then give a run with a
 * new id.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.FastDerby;
using Orvane.Game.Activities.LuckyRiver;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Activities;

/// <summary>A race whose end the player did not see in it: its result waits for the town, then the next run opens.</summary>
public sealed class RaceWeekTests
{
    public static TheoryData<string> Races => ["regatta", "river"];

    /// <summary>
    /// Level is what the player is raised to before play, DaysToNext how far the clock is moved,
    /// and Button the path of the node tapped to leave the window that IsResult recognises.
    /// </summary>
    private sealed record Race(
        EnumActivityType Type,
        DateTimeOffset Start,
        int Level,
        int DaysToNext,
        Func<UIWindowBase, bool> IsResult,
        string Button
    );

    // The regatta sails from Monday and again from Thursday; the river runs on Tuesday and Wednesday, weekly.
    private static Race Of(string name) =>
        name switch
        {
            "regatta" => new(
                EnumActivityType.FAST_DERBY,
                TestClock.Next(DayOfWeek.Monday, 9),
                11,
                3,
                w => w is UIFromConfWindow<UIFastDerbyMainScreen>,
                "Close"
            ),
            _ => new(
                EnumActivityType.LUCKY_RIVER,
                TestClock.Next(DayOfWeek.Tuesday, 9),
                10,
                7,
                w => w is UIFromConfWindow<UILuckyRiverFinishScreen>,
                "Continue"
            ),
        };

    [Theory]
    [MemberData(nameof(Races))]
    public void A_race_that_ended_while_the_player_was_on_the_board_shows_its_result_in_the_town_and_makes_way_for_the_next(
        string name
    )
    {
        var race = Of(name);
        using var game = TestGame.New(lessons: false, race.Start);
        game.Give("@item/progress/level", race.Level - game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel);
        var manager = game.Factory.Get<IActivityManager>();
        // Archived runs are not filtered out here, so the first run's id is kept to tell it from
        // the next one of the same type.
        IActivity? Running() => manager.Activities.LastOrDefault(a => a.ActivityType == race.Type);
        game.Play();
        game.Host.RunUntil(() => Running() is not null, 900);
        var first = Running()!.Id;
        game.TapAwayWindows();
        bool FirstRuns() => manager.Activities.Any(a => a.Id == first && a.State != EnumActivityState.ARCHIVE);

        // In seconds, from one run's start to the next: 259,200 for the regatta's 3 days, 604,800
        // for the river's 7.
        var days = race.DaysToNext * 86_400;
        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime(days);
        try
        {
            // The race ends while the player is on the board and heads home at once.
            game.Host.Step(2);
            game.Home();
            var shown = 0;
            for (var look = 0; look < 60 && (FirstRuns() || shown == 0); look++)
            {
                var top = game.Factory.Get<UI>().Windows.Select(w => w.Wnd).LastOrDefault(w => w.HasVisuals());
                if (top is not null && race.IsResult(top))
                {
                    // Counts looks, not windows: a result still on top one look later, or shown
                    // again before the run is archived, makes this 2 and fails the test.
                    shown++;
                    game.TapNode(top.Visuals!, race.Button);
                }
                else
                    game.TapAwayWindows(race.IsResult, quietRounds: 1);
                game.Host.Step(60);
            }
            Assert.Equal(1, shown);
            Assert.False(FirstRuns());

            // The next run starts as the player goes back to the board.
            game.TapAwayWindows();
            game.Play();
            var next = Running()!;
            Assert.NotEqual(first, next.Id);
            Assert.Equal(EnumActivityState.ACTIVE, next.State);
        }
        finally
        {
            // Takes the added days back even when an assertion above has thrown.
            clock.DebugAddTime(-days);
        }
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
