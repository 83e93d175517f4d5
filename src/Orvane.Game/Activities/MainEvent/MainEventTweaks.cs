using Orvane.Core;
using Orvane.Game.Board.Screen;
using Orvane.Game.Tweaks;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>The developer menu's main event buttons: start a run, step its progress, show a stage start, end it.</summary>
public static class MainEventTweaks
{
    public const string EventId = "@liveops/main_event/event";
    public const long RunSeconds = 7 * 86400;

    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        List<(string Name, Action Action)> children =
        [
            ("Start", () => Start(ctx)),
            ("Add progress", () => BoardMainEvent.Running(ctx.Fac)?.AddProgress()),
            ("Reset progress", () => BoardMainEvent.Running(ctx.Fac)?.ResetProgress()),
            ("Show start", () => Board(ctx)?.OnMainEventStageStarted()),
            ("End", () => End(ctx)),
        ];
        var buttons = new List<TweakButtonBase>();
        foreach (var (name, action) in children)
            buttons.Add(
                ti.GetButton(new TweakDescription(name, "", [TweakerTag.TECH.ToString()], TweakOpts.None, null), action)
            );
        ti.AddToolbarButtons(
            new TweakDescription("Main event", "", [TweakerTag.TECH.ToString()], TweakOpts.ShowOnDevice, null),
            buttons
        );
    }

    /// <summary>Starts a run now, unless one is running.</summary>
    public static bool Start(TweaksContext ctx)
    {
        if (ctx.Fac.Find<IActivityManager>() is not { } manager || BoardMainEvent.Running(ctx.Fac) is not null)
            return false;
        if (ctx.Fac.Get<IConfigs>().Find<ProtoActivity>(EventId) is not { } proto)
            return false;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        return manager.DebugStartActivity(proto, now, now + RunSeconds, false, 0, false);
    }

    /// <summary>Ends the running run at once; the manager finishes and archives it on its next ticks.</summary>
    public static void End(TweaksContext ctx)
    {
        if (BoardMainEvent.Running(ctx.Fac)?.Activity.FindImplementation<IActivityFinish>() is { } finish)
            finish.ChangeFinishTimeForced(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
    }

    private static UIM2Screen? Board(TweaksContext ctx) => ctx.Fac.Find<IUIWindowManager>()?.Find<UIM2Window>()?.Screen;
}
