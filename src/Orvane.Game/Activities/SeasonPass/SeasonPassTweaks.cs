using Orvane.Core;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>The developer menu's season buttons: start a season, add points, open every stage, end it.</summary>
public static class SeasonPassTweaks
{
    public const string EventId = "@liveops/season_pass/event";
    public const long SeasonSeconds = 28 * 86400;

    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        List<(string Name, Action Action)> children =
        [
            ("Start", () => Start(ctx)),
            ("+1", () => SeasonPassWindows.Running(ctx.Fac)?.DebugAddProgress(1)),
            ("+10", () => SeasonPassWindows.Running(ctx.Fac)?.DebugAddProgress(10)),
            ("Open all stages", () => SeasonPassWindows.Running(ctx.Fac)?.DebugOpenAllStages()),
            ("End", () => End(ctx)),
        ];
        var buttons = new List<TweakButtonBase>();
        foreach (var (name, action) in children)
            buttons.Add(
                ti.GetButton(new TweakDescription(name, "", [TweakerTag.TECH.ToString()], TweakOpts.None, null), action)
            );
        ti.AddToolbarButtons(
            new TweakDescription("Season pass", "", [TweakerTag.TECH.ToString()], TweakOpts.ShowOnDevice, null),
            buttons
        );
    }

    /// <summary>Starts a season now, unless one is running.</summary>
    public static bool Start(TweaksContext ctx)
    {
        if (ctx.Fac.Find<IActivityManager>() is not { } manager || SeasonPassWindows.Running(ctx.Fac) is not null)
            return false;
        if (ctx.Fac.Get<IConfigs>().Find<ProtoActivity>(EventId) is not { } proto)
            return false;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        return manager.DebugStartActivity(proto, now, now + SeasonSeconds, false, 0, false);
    }

    /// <summary>Ends the season at once; its end shows the next time the harbour opens.</summary>
    public static void End(TweaksContext ctx)
    {
        if (SeasonPassWindows.Running(ctx.Fac)?.Activity.FindImplementation<IActivityFinish>() is { } finish)
            finish.ChangeFinishTimeForced(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
    }
}
