using Orvane.Core;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>The developer menu's buttons for the fair: start a run, open its windows, find every item, end it.</summary>
public static class EventBoardTweaks
{
    public const string EventPath = "@liveops/event_board/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        List<TweakButtonBase> buttons =
        [
            Button(ti, "Start", () => Start(ctx)),
            Button(ti, "Show board", () => Entry(ctx)?.DebugShowMainScreen()),
            Button(ti, "Show prizes", () => Entry(ctx)?.DebugShowSequencesScreen()),
            Button(ti, "Find all items", () => Chains(ctx)?.DebugUnlockAllItems()),
            Button(ti, "Finish", () => Finish(ctx)),
        ];
        ti.AddToolbarButtons(
            new TweakDescription("seaside fair event", "", [TweakerTag.ITEMS.ToString()], TweakOpts.ShowOnDevice, null),
            buttons
        );
    }

    private static TweakButtonBase Button(TweakerInterface ti, string name, Action action) =>
        ti.GetButton(new TweakDescription(name, "", [TweakerTag.ITEMS.ToString()], TweakOpts.None, null), action);

    private static IActivity? Running(TweaksContext ctx) =>
        ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(EnumActivityType.M2_EVENT);

    private static ActivityM2Event? Entry(TweaksContext ctx) => Running(ctx)?.FindImplementation<ActivityM2Event>();

    private static ActivityM2Sequences? Chains(TweaksContext ctx) =>
        Running(ctx)?.FindImplementation<ActivityM2Sequences>();

    /// <summary>
    /// A five-day fair from now, unless one runs; it carries a run id as a scheduled run does, since the fair keeps
    /// shut without one.
    /// </summary>
    public static void Start(TweaksContext ctx)
    {
        if (ctx.Fac.Find<IActivityManager>() is not { } manager || Running(ctx) is not null)
            return;
        if (ctx.Fac.Find<IConfigs>()?.Find<ProtoActivity>(EventPath) is not { } proto)
            return;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        manager.DebugStartActivity(proto, now, now + 5 * 86400, true, (ulong)now, false);
    }

    public static void Finish(TweaksContext ctx)
    {
        if (Running(ctx)?.FindImplementation<ActivityFinish>() is { } finish)
            finish.SetFinishStamp(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
    }
}
