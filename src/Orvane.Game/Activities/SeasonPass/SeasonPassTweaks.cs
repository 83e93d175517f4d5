/*
 * Builds the developer menu's buttons for a season and lets other code start one, as the window
 * tour does. Add fills two groups whose buttons reach the running season through Running and call
 * its debug methods, while AddLive puts Start and End in a group tied to the event's id. No state
 * is kept here: the season is looked up through the context's factory whenever it is needed.
 */
using Orvane.Core;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>
/// The developer menu's season buttons: add points, begin the season again, show its bank and pass rewards, open
/// every stage; start and end a season.
/// </summary>
public static class SeasonPassTweaks
{
    public const string EventId = "@liveops/season_pass/event";
    /// <summary>
    /// The length handed to a season started from the menu: 28 days of 86400 seconds, or 2,419,200
    /// seconds.
    /// </summary>
    public const long SeasonSeconds = 28 * 86400;

    /// <summary>
    /// The lambdas look the season up when they run, not when the menu is built, so a season
    /// started in between is found. A press does nothing when Running gives null, which includes a
    /// season the player turned down.
    /// </summary>
    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Season pass",
            TweakOpts.ShowOnDevice | TweakOpts.Repetitive,
            TweakerTag.TECH,
            "",
            [
                (
                    "Add 10 progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SEASON_PASS, "Season pass", () =>
                        Running(ctx)?.DebugAddProgress(10)
                    )
                ),
                (
                    "Add 1 progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SEASON_PASS, "Season pass", () =>
                        Running(ctx)?.DebugAddProgress(1)
                    )
                ),
                (
                    "Reset progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SEASON_PASS, "Season pass", () =>
                        Running(ctx)?.DebugResetProgress()
                    )
                ),
            ],
            childTags: [TweakerTag.TECH, TweakerTag.TECH, TweakerTag.ITEMS]
        );
        // Options apply to a whole group, so these buttons need a call of their own to go without
        // the Repetitive flag that the progress buttons carry.
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Season pass",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [
                (
                    "Show bank",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SEASON_PASS, "Season pass", () =>
                        Running(ctx)?.DebugShowBank()
                    )
                ),
                (
                    "Show rewards",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SEASON_PASS, "Season pass", () =>
                        Running(ctx)?.DebugShowTicketRewards()
                    )
                ),
                (
                    "Open stages",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SEASON_PASS, "Season pass", () =>
                        Running(ctx)?.DebugOpenAllStages()
                    )
                ),
            ],
            TweakerTag.ITEMS
        );
    }

    /// <summary>The season's own group: its start and its end.</summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(ti, ctx, EventId, "Season pass", [("Start", () => Start(ctx)), ("End", () => End(ctx))]);

    private static ActivitySeasonPass? Running(TweaksContext ctx) => SeasonPassWindows.Running(ctx.Fac);

    /// <summary>Starts a season now, unless one is running.</summary>
    public static bool Start(TweaksContext ctx) => EventTweaks.Start(ctx, EventId, SeasonSeconds);

    /// <summary>Ends the season at once; its end shows the next time the harbour opens.</summary>
    public static void End(TweaksContext ctx)
    {
        // The finish becomes one less than the current timestamp, so it already lies in the past:
        // at 1000 it is set to 999. With no season from Running, or no IActivityFinish on its
        // activity, nothing changes.
        if (Running(ctx)?.Activity.FindImplementation<IActivityFinish>() is { } finish)
            finish.ChangeFinishTimeForced(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
    }
}
