using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>The developer menu's buttons for the fair: start a run, open its windows, find every item, end it.</summary>
public static class EventBoardTweaks
{
    public const string EventPath = "@liveops/event_board/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Seaside fair",
            [
                ("Start", () => Start(ctx)),
                ("Show board", () => EventTweaks.Part<ActivityM2Event>(ctx, EventPath)?.DebugShowMainScreen()),
                ("Show prizes", () => EventTweaks.Part<ActivityM2Event>(ctx, EventPath)?.DebugShowSequencesScreen()),
                ("Find all items", () => EventTweaks.Part<ActivityM2Sequences>(ctx, EventPath)?.DebugUnlockAllItems()),
                ("End", () => Finish(ctx)),
            ]
        );

    /// <summary>A five-day fair from now, unless one runs; it carries a run id, since the fair keeps shut without one.</summary>
    public static void Start(TweaksContext ctx) => EventTweaks.Start(ctx, EventPath, 5 * 86400);

    public static void Finish(TweaksContext ctx) => EventTweaks.End(ctx, EventPath);
}
