using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.RoyalLeague;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Tests.Activities.RoyalLeague;

public sealed class LeagueGreetingTests
{
    private static IActivity? League(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE);

    private static bool Until(TestGame game, Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++)
            game.Host.Step();
        return condition();
    }

    private static bool Greeting(TestGame game) => game.Live<RoyalLeagueStartScreen>().Any();

    // The greeting is asked for, shown, or waiting in the queue of windows.
    private static bool GreetingAsked(TestGame game) =>
        Greeting(game) || game.Factory.Get<UIScheduler>().IsAdded(EnumUISchedulerPreset.ROYAL_LEAGUE_WELCOME);

    // Its Join leads on to the standings, its close only sends the greeting away, so nothing opens by itself after
    // it; either way the player is in the league, and the greeting is never asked for again, through the frames the
    // league stays offered and a change of screen.
    [Theory]
    [InlineData(false, "Start")]
    [InlineData(true, "Start")]
    [InlineData(false, "Close")]
    [InlineData(true, "Close")]
    public void The_greetings_join_leads_on_to_the_standings_its_close_sends_it_away_and_it_is_not_asked_for_again(
        bool onBoard,
        string button
    )
    {
        using var game = onBoard ? TestGame.OnBoard() : TestGame.New();
        game.Give("@item/progress/level", 2);
        game.Factory.Get<IActivityManager>().CheckSchedules();
        Assert.True(Until(game, () => Greeting(game), 1200), string.Join("; ", game.Errors));
        game.Host.Step(90);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, button);

        var asked = 0;
        for (var i = 0; i < 600 && !game.Live<RoyalLeagueLeaderboardScreen>().Any(); i++)
        {
            asked += GreetingAsked(game) ? 1 : 0;
            game.Host.Step();
        }
        Assert.False(Greeting(game));
        if (button == "Close")
            Assert.Empty(game.Live<RoyalLeagueLeaderboardScreen>());
        else
        {
            Assert.Single(game.Live<RoyalLeagueLeaderboardScreen>());
            game.Host.Step(120);
            game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Close");
        }
        for (var i = 0; i < 400; i++)
        {
            asked += GreetingAsked(game) ? 1 : 0;
            game.Host.Step();
        }
        if (onBoard)
            game.Home();
        else
            game.Play();
        for (var i = 0; i < 400; i++)
        {
            asked += GreetingAsked(game) ? 1 : 0;
            game.Host.Step();
        }
        Assert.Equal(0, asked);
        Assert.Empty(game.Live<RoyalLeagueLeaderboardScreen>());
        Assert.Equal(EnumActivityState.ACTIVE, League(game)!.State);
    }

    // A player at level 11 comes back onto the board while the league is still offered: among the events' greetings
    // the league's shows again, and once it is sent away it is not asked for again, though the league was still
    // offered in the frame its window finished closing.
    [Fact]
    public void After_a_restart_the_greeting_shows_among_the_others_and_is_not_queued_again_once_sent_away()
    {
        using var game = TestGame.New();
        game.Give("@item/progress/level", 11 - game.Amount("@item/progress/level"));
        game.Play();
        game.Host.Step(120);
        Assert.Equal(EnumActivityState.INCOMING, League(game)!.State);
        game.Restart(toBoard: true);

        // The greetings before it are sent away as they come.
        for (var round = 0; round < 20 && !Greeting(game); round++)
        {
            game.TapAwayWindows(w => w.Visuals?.GetComponentInChildren<RoyalLeagueStartScreen>() is not null, 1);
            game.Host.Step(60);
        }
        Assert.True(Greeting(game), string.Join("; ", game.Errors));
        game.Host.Step(90);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, "Close");
        var asked = 0;
        for (var i = 0; i < 600; i++)
        {
            asked += !Greeting(game) && GreetingAsked(game) ? 1 : 0;
            game.Host.Step();
        }
        Assert.Equal(EnumActivityState.ACTIVE, League(game)!.State);
        Assert.Equal(0, asked);
    }
}
