using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The league's windows over a previewed group of ten, the player fifth and climbing from seventh, so the
    // standings open on a move; the rules and the point sale open from the standings' own buttons.
    internal async Task MeetLeague()
    {
        await FollowPopups();
        var league = new Activities.RoyalLeague.RoyalLeagueManagerMock(
            Factory,
            Activities.RoyalLeague.RoyalLeagueManagerMock.ClimbingGroup()
        );
        var deps = league.WindowDependencies;
        Task League<T>(string id)
            where T : class =>
            Orvane.Game.Windows.UIFromConfWindow<T>.OpenAsync(Factory, ConfigHash.NumericId(id), deps);
        await Step(
            "league-start",
            () => League<Activities.RoyalLeague.RoyalLeagueStartScreen>("@windows/royal_league/rl_start"),
            back: true
        );
        // The player's row climbs to its place first: the picture is of the standings once they are at rest.
        await Step("league-standings", async () =>
        {
            await League<Activities.RoyalLeague.RoyalLeagueLeaderboardScreen>("@windows/royal_league/leaderboard");
            await Until(() => Live<Activities.RoyalLeague.RoyalLeagueLeaderboardScreen>() is { IsSettled: true });
            if (Live<Activities.RoyalLeague.RoyalLeagueLeaderboardScreen>() is not { IsSettled: true })
                Fail("league-standings: the standings never came to rest");
        });
        await Step("league-rules", () => TapNamed(TopWindow(), "Info"), back: true);
        await Step("league-points", () => TapNamed(TopWindow(), "Exchange"), back: true);
        if (OpenWindows().LastOrDefault() is { } standings)
            await CloseAsAPlayer(standings, standings.Meta.Prefab ?? standings.GetType().Name);
        await Step(
            "league-continue",
            () => League<Activities.RoyalLeague.RoyalLeagueContinueScreen>("@windows/royal_league/rl_continue"),
            back: true
        );
        await Step(
            "league-missed",
            () => League<Activities.RoyalLeague.RoyalLeagueMissedScreen>("@windows/royal_league/rl_missed"),
            back: true
        );
        await Step(
            "league-lost",
            () => League<Activities.RoyalLeague.RoyalLeagueMissedScreen>("@windows/royal_league/rl_lost"),
            back: true
        );
        await Step(
            "league-end",
            () => League<Activities.RoyalLeague.RoyalLeagueEndScreen>("@windows/royal_league/rl_end"),
            back: true
        );
        await Step(
            "league-winners",
            () => League<Activities.RoyalLeague.RoyalLeagueWinnersScreen>("@windows/royal_league/rl_winners"),
            back: true
        );
        await MeetLeagueLesson();
    }

    // The league's lesson as a first-time player meets it over the running league's standings: its words and hand
    // at each step, the free pack in the point sale, the rules last. The walk skips lessons; this one is let through.
    private async Task MeetLeagueLesson()
    {
        var league = Factory
            .Get<Activities.IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE)
            ?.FindImplementation<Activities.RoyalLeague.ActivityRoyalLeague>();
        if (league?.Activity.State != EnumActivityState.ACTIVE)
            return;
        foreach (var window in OpenWindows().ToList())
            window.Close();
        await World.Waits.Frames(60);
        Node Standings() =>
            Live<Activities.RoyalLeague.RoyalLeagueLeaderboardScreen>()?.Node
            ?? throw new InvalidOperationException("the standings are not open");
        Node Sale() =>
            Live<Activities.RoyalLeague.RoyalLeagueExchangeScreen>()?.Node
            ?? throw new InvalidOperationException("the point sale is not open");
        var lessons = Factory.Get<Tutorial.TutorialManager>();
        var lesson = ConfigHash.NumericId("@tutorials/liveops/royal_league");
        // Each part of the lesson comes up once its windows and its overlay have loaded, which takes longer on a
        // busy machine: a tap before the words are up would go to the window below and leave the lesson waiting.
        // A player alone in the group, as offline, hears the words meant for one: either beginning will do.
        async Task Says(string words, string? alone = null)
        {
            if (
                !await Within(1200, () =>
                    Live<Tutorial.Overlay.UITutorial>() is { } overlay
                    && overlay.TextBubble?.ActiveInHierarchy == true
                    && overlay.Text.Value is { } text
                    && (
                        text.StartsWith(words, StringComparison.Ordinal)
                        || (alone is not null && text.StartsWith(alone, StringComparison.Ordinal))
                    )
                )
            )
                Fail($"league lesson: \"{words}…\" never came up");
        }
        async Task Reaches(Func<bool> condition, string what)
        {
            if (!await Within(1200, condition))
                Fail($"league lesson: {what}");
        }
        Tutorial.TutorialManager.DebugSkipAll.Set(false);
        try
        {
            await Step(
                "league-lesson",
                async () =>
                {
                    league.OpenLeaderboard();
                    await Says("Every coin you get");
                },
                settle: 60
            );
            // Each later part of the lesson is one tap on the window it points at, and the words or step it leads to.
            (string Shot, Func<Node> Window, string Tap, Func<Task> Then)[] parts =
            [
                ("league-lesson-prizes", Standings, "Description", () =>
                    Says("The best three places", "Alone this season")
                ),
                ("league-lesson-clock", Standings, "Description", () => Says("The league ends")),
                ("league-lesson-sale", Standings, "Description", () =>
                    Says("Need a push?", "Points can be bought here")
                ),
                ("league-lesson-free-pack", Standings, "Exchange", () => Says("This pack is free")),
                ("league-lesson-bought", Sale, "Buy", () =>
                    Reaches(() => lessons.GetStep(lesson) >= 5, "the free pack was not bought")
                ),
                ("league-lesson-rules", Sale, "Close", () => Says("Tap here whenever")),
            ];
            foreach (var (shot, window, tap, then) in parts)
                await Step(
                    shot,
                    async () =>
                    {
                        await TapNamed(window(), tap);
                        await then();
                    },
                    settle: 60
                );
            await Step(
                "league-lesson-done",
                async () =>
                {
                    await TapNamed(Standings(), "Info");
                    await Reaches(
                        () => lessons.GetState(lesson) == EnumTutorialState.Complete,
                        "it did not end at the rules"
                    );
                },
                back: true
            );
        }
        finally
        {
            Tutorial.TutorialManager.DebugSkipAll.Set(true);
        }
        if (OpenWindows().LastOrDefault() is { } standings)
            await CloseAsAPlayer(standings, standings.Meta.Prefab ?? standings.GetType().Name);
        // The player's page with the league's figures of this season: the points bought count.
        await Step(
            "league-profile",
            () =>
                Windows.UIWindowExtensions.ShowPlayerProfileWindowAsync(
                    Factory,
                    Factory.Get<Profile.IProfileManager>().MyProfile
                ),
            back: true
        );
    }
}
