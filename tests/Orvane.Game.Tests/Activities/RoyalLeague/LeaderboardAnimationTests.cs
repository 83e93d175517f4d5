using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.RoyalLeague;
using Orvane.Records;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets.Timers;

namespace Orvane.Game.Tests.Activities.RoyalLeague;

// The standings over a previewed group, as the window tour shows them.
public sealed class LeaderboardAnimationTests
{
    private static RoyalLeagueLeaderboardScreen Open(TestGame game, List<DebugParticipant> group)
    {
        game.CloseWindows();
        var league = new RoyalLeagueManagerMock(game.Factory, group);
        _ = Orvane.Game.Windows.UIFromConfWindow<RoyalLeagueLeaderboardScreen>.OpenAsync(
            game.Factory,
            ConfigHash.NumericId("@windows/royal_league/leaderboard"),
            league.WindowDependencies
        );
        game.Host.RunUntil(() => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 300);
        return game.Live<RoyalLeagueLeaderboardScreen>().First();
    }

    private static List<string> Names(List<RoyalLeaguePlayerInfoViewModel>? rows) =>
        [.. (rows ?? []).Select(r => r.Profile.Value?.Name.Value ?? "")];

    [Fact]
    public void A_player_rising_into_the_top_three_pushes_the_third_off_and_the_pedestals_settle_on_the_new_three()
    {
        using var game = TestGame.New();
        var me = game.Factory.Get<Orvane.Game.Profile.IProfileManager>().MyProfile!.Name.Value;
        var screen = Open(
            game,
            [
                new()
                {
                    Name = "Marnie",
                    CurrentScore = 900,
                    PreviousScore = 900,
                },
                new()
                {
                    Name = "Tobias",
                    CurrentScore = 700,
                    PreviousScore = 700,
                },
                new()
                {
                    Name = "Wren",
                    CurrentScore = 500,
                    PreviousScore = 600,
                },
                new()
                {
                    IsLocalPlayer = true,
                    CurrentScore = 800,
                    PreviousScore = 550,
                },
                new()
                {
                    Name = "Isla",
                    CurrentScore = 100,
                    PreviousScore = 100,
                },
            ]
        );
        var pedestals = screen.Node.Find("Sheet/Pedestals")!;
        var arrival = pedestals.Find("Arrivals/Second")!;
        // The preview answers after half a second of real time, twice.
        Assert.True(game.RunReal(() => arrival.ActiveSelf, 20));

        // The figures move while the player rises onto the second pedestal: second steps to third, third leaves.
        game.Host.Step(15);
        Assert.NotEqual(126f, pedestals.Find("Second/Winner")!.LocalPosition.Y, 0);
        Assert.True(pedestals.Find("Third/Winner")!.GetComponent<CanvasGroup>()!.Alpha < 1);

        game.Host.RunUntil(
            () => !arrival.ActiveSelf && Names(screen.Winners.Value).SequenceEqual(Names(screen.SpawnedWinners.Value)),
            300
        );
        game.Host.Step(5);
        Assert.Equal(["Marnie", me, "Tobias"], Names(screen.Pedestals.Value));
        // Every figure stands back on its own pedestal, shown in full.
        foreach (var (slot, y) in new[] { ("First", 150f), ("Second", 126f), ("Third", 100f) })
        {
            var figure = pedestals.Find(slot + "/Winner")!;
            Assert.Equal(
                (0f, y, 1f),
                (figure.LocalPosition.X, figure.LocalPosition.Y, figure.GetComponent<CanvasGroup>()!.Alpha)
            );
        }
        // A group with rivals shows no line for a group of one.
        Assert.False(screen.Node.Find("Sheet/Alone/Label")!.ActiveSelf);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception"));
    }

    [Fact]
    public void Standings_whose_player_climbs_the_list_come_to_rest_only_once_the_row_stands_in_its_place()
    {
        using var game = TestGame.New();
        // Seventh before, fifth now: the player's row climbs two places below the pedestals.
        var group = RoyalLeagueManagerMock.ClimbingGroup();
        var screen = Open(game, group);
        Assert.False(screen.IsSettled);

        Assert.True(game.RunReal(() => screen.WaitForAnimations.Value, 20));
        Assert.False(screen.IsSettled);
        Assert.Equal(3, screen.PlayerIndex.Value);

        Assert.True(game.RunReal(() => screen.IsSettled, 20));
        Assert.False(screen.WaitForAnimations.Value);
        Assert.Equal(1, screen.PlayerIndex.Value);
        // The preview's clock counts down to an end of its own, as a running league's does.
        var clock = screen.Node.Find("Sheet/Timer")!.GetComponent<TimerWidget>()!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        Assert.InRange(
            clock.TargetTimeStamp - now,
            RoyalLeagueManagerMock.TimeLeft.TotalSeconds - 60,
            RoyalLeagueManagerMock.TimeLeft.TotalSeconds
        );
        Assert.Equal("1d 17h", screen.Node.Find("Sheet/Timer/Label")!.GetComponent<Text>()!.Value);

        // Opened again with nothing moved since, the standings are at rest as soon as they are set up.
        game.CloseWindows();
        screen = Open(game, group);
        Assert.True(game.RunReal(() => screen.IsSettled, 20));
        Assert.Equal(1, screen.PlayerIndex.Value);
    }
}
