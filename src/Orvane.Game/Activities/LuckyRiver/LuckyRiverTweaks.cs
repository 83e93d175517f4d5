using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>The developer menu's buttons for the river: start a run, move it on, put it back to the start, end it.</summary>
public static class LuckyRiverTweaks
{
    public const string EventPath = "@liveops/lucky_river/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Lucky river",
            [
                ("Start", () => Start(ctx)),
                ("Add 10 progress", () => Part(ctx)?.AddProgress(10, EnumContext.Debug)),
                ("Reset progress", () => Part(ctx)?.ResetProgress()),
                ("Token sources", () => ShowTokenSources(ctx)),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ]
        );

    /// <summary>Says on screen how many of this run's tokens came from each kind of source.</summary>
    public static void ShowTokenSources(TweaksContext ctx)
    {
        if (Part(ctx) is not { } river)
            return;
        var stats = river.DebugStats;
        Tweaks.Tweaks.Notice(ctx.Fac, TokenSourcesText(stats));
    }

    public static string TokenSourcesText(LuckyRiverDebugStats stats) =>
        stats.Sum == 0
            ? "Lucky river: no tokens counted yet"
            : $"Lucky river: {stats.Sum} tokens, "
                + string.Join(
                    ", ",
                    stats.ProgressEntries.OrderByDescending(e => e.Value).Select(e => $"{e.Value} {e.Key}")
                );

    private static ActivityLuckyRiver? Part(TweaksContext ctx) => EventTweaks.Part<ActivityLuckyRiver>(ctx, EventPath);

    /// <summary>A run of the configured river from now, unless one is running.</summary>
    public static void Start(TweaksContext ctx) => EventTweaks.Start(ctx, EventPath, 2 * 86400);
}
