using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tweaks;

/// <summary>
/// What every live event's developer group shares: a run started now from the event's record, whatever its schedule
/// and opening condition say, the running run found by its record, and its end at once.
/// </summary>
public static class EventTweaks
{
    /// <summary>The prefix of a live event's group, so that the menu lists them together after the fixed entries.</summary>
    public const string GroupPrefix = "Live event: ";

    /// <summary>
    /// Starts a run of the event's record from now for the given seconds (a negative length runs with no end),
    /// unless a run of its kind is running.
    /// </summary>
    public static bool Start(TweaksContext ctx, string record, long seconds)
    {
        if (ctx.Fac.Find<IActivityManager>() is not { } manager)
            return false;
        if (ctx.Fac.Get<IConfigs>().Find<ProtoActivity>(record) is not { } proto)
        {
            Log.Error("[Tweaks] No live event record " + record);
            return false;
        }
        if (Running(ctx, record) is not null)
            return false;
        if (proto.type != EnumActivityType.NONE && manager.FindRunningActivityByType(proto.type) is not null)
            return false;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        return StartByHand(manager, proto, now, seconds < 0 ? -1 : now + seconds);
    }

    /// <summary>
    /// Starts a run by hand. It carries a run id of its own, the second it began (some events keep shut without one),
    /// and is marked as played apart from the server's event service: the server's schedule, which never listed it,
    /// leaves it to run to its own end instead of cutting it short at its next answer, also after a restart.
    /// </summary>
    public static bool StartByHand(IActivityManager manager, ProtoActivity proto, long now, long finish) =>
        manager.DebugStartActivity(proto, now, finish, true, (ulong)now, true);

    /// <summary>
    /// Starts a run of every event record not running from now for the given seconds, one of each kind, as a busy day
    /// of a returning player; answers how many began.
    /// </summary>
    public static int StartEvery(TweaksContext ctx, long seconds)
    {
        if (ctx.Fac.Find<IActivityManager>() is not { } manager)
            return 0;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        var started = 0;
        foreach (var proto in ctx.Fac.Get<IConfigs>().FindAll<ProtoActivity>(null).ToList())
        {
            if (manager.Activities.Any(a => a.Proto.id == proto.id && a.IsRunning()))
                continue;
            if (proto.type != EnumActivityType.NONE && manager.FindRunningActivityByType(proto.type) is not null)
                continue;
            if (StartByHand(manager, proto, now, now + seconds))
                started++;
        }
        return started;
    }

    /// <summary>The running run of the event's record, if any.</summary>
    public static IActivity? Running(TweaksContext ctx, string record)
    {
        if (ctx.Fac.Find<IActivityManager>() is not { } manager)
            return null;
        var id = ConfigHash.NumericId(record);
        foreach (var activity in manager.Activities)
            if (activity.Proto.id == id && activity.IsRunning())
                return activity;
        return null;
    }

    public static T? Part<T>(TweaksContext ctx, string record)
        where T : class => Running(ctx, record)?.FindImplementation<T>();

    /// <summary>
    /// Ends the running run at once: its finish time moves to the past, and the manager finishes it on its next
    /// ticks; a run with no clock of its own is archived straight away.
    /// </summary>
    public static void End(TweaksContext ctx, string record)
    {
        if (Running(ctx, record) is { } activity)
            End(ctx, activity);
    }

    /// <summary>Ends every running event at once, as <see cref="End(TweaksContext, string)"/> ends one.</summary>
    public static void EndEvery(TweaksContext ctx)
    {
        foreach (var activity in ctx.Fac.Find<IActivityManager>()?.Activities.Where(a => a.IsRunning()).ToList() ?? [])
            End(ctx, activity);
    }

    private static void End(TweaksContext ctx, IActivity activity)
    {
        if (activity.FindImplementation<IActivityFinish>() is { } finish)
            finish.ChangeFinishTimeForced(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
        if (activity.FindImplementation<Activities.Parts.ActivityTimerlessPart>() is not null)
            activity.ChangeState(EnumActivityState.ARCHIVE);
    }

    /// <summary>The running event of a kind, whatever its record, as the part the buttons act on.</summary>
    public static T? PartOfKind<T>(TweaksContext ctx, EnumActivityType type)
        where T : class => ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(type)?.FindImplementation<T>();

    /// <summary>Ends the running event of a kind at once; the manager finishes and archives it on its next ticks.</summary>
    public static void EndKind(TweaksContext ctx, EnumActivityType type)
    {
        if (PartOfKind<IActivityFinish>(ctx, type) is { } finish)
            finish.ChangeFinishTimeForced(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
    }

    /// <summary>
    /// One live event's group: listed on the device, each child closing the menu. A button that has nothing to act on
    /// says so on screen instead of doing nothing: "Start" while a run of the event's kind runs, any other button while
    /// none does, and all but those that show a window while the run has ended and waits to show its results; a start
    /// and an end say that they happened. An event that refuses some starts gives
    /// <paramref name="whyNotStart"/>, whose answer the screen shows, whole, in place of a start. A run that is set but
    /// waits for a condition of its own before it opens (a level, a sign-in) says so in place of "started", in the
    /// words of <paramref name="waitsFor"/>, as a start pressed again while it waits does.
    /// </summary>
    public static void Group(
        TweakerInterface ti,
        TweaksContext ctx,
        string record,
        string eventName,
        List<(string Name, Action Action)> children,
        Func<string?>? whyNotStart = null,
        Func<IActivity, string>? waitsFor = null
    )
    {
        var buttons = new List<TweakButtonBase>();
        foreach (var (label, action) in children)
            buttons.Add(
                ti.GetButton(
                    new TweakDescription(label, "", [TweakerTag.TECH.ToString()], TweakOpts.None, null),
                    Checked(ctx, record, eventName, label, action, whyNotStart, waitsFor)
                )
            );
        ti.AddToolbarButtons(
            new TweakDescription(
                GroupPrefix + eventName,
                "",
                [TweakerTag.TECH.ToString()],
                TweakOpts.ShowOnDevice,
                null
            ),
            buttons
        );
    }

    /// <summary>
    /// A button of an event's fixed group: it says on screen when no run of the event's kind is there to act on, then
    /// runs as it always does (some write their own line about it).
    /// </summary>
    public static Action Needs(TweaksContext ctx, EnumActivityType type, string eventName, Action action) =>
        () =>
        {
            if (ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(type) is null)
                Tweaks.Notice(ctx.Fac, eventName + " is not running");
            action();
        };

    /// <summary>The running run of the event's record, or else one of its kind that the event's buttons act on.</summary>
    public static IActivity? RunningOfKind(TweaksContext ctx, string record)
    {
        if (Running(ctx, record) is { } run)
            return run;
        var type = ctx.Fac.Find<IConfigs>()?.Find<ProtoActivity>(record)?.type ?? EnumActivityType.NONE;
        return type == EnumActivityType.NONE ? null : ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(type);
    }

    // A run whose time is up and whose results are still to be shown: it stands in the way of a new start, and its
    // buttons have nothing left to move.
    private static bool Ended(IActivity run) => run.State == EnumActivityState.FINISH;

    // A run set to begin that has not opened yet: its own condition holds it, and it shows nothing until then.
    private static bool Waits(IActivity run) => run.State == EnumActivityState.INCOMING;

    private static Action Checked(
        TweaksContext ctx,
        string record,
        string eventName,
        string label,
        Action action,
        Func<string?>? whyNotStart,
        Func<IActivity, string>? waitsFor
    )
    {
        if (label == "Start")
            return () =>
            {
                if (RunningOfKind(ctx, record) is { } run)
                {
                    Tweaks.Notice(
                        ctx.Fac,
                        Ended(run) ? eventName + " has ended and is not yet put away: its results come first"
                            : waitsFor is not null && Waits(run) ? waitsFor(run)
                            : eventName + " is already running"
                    );
                    return;
                }
                if (whyNotStart?.Invoke() is { } why)
                {
                    Tweaks.Notice(ctx.Fac, why);
                    return;
                }
                action();
                Tweaks.Notice(
                    ctx.Fac,
                    RunningOfKind(ctx, record) switch
                    {
                        null => eventName + " did not start, see the log",
                        { } started when waitsFor is not null && Waits(started) => waitsFor(started),
                        _ => eventName + " started",
                    }
                );
            };
        return () =>
        {
            if (RunningOfKind(ctx, record) is not { } run)
            {
                Tweaks.Notice(ctx.Fac, eventName + " is not running: start it first");
                return;
            }
            // An ended run waits for its last look before it is put away: nothing more can be added to it or ended,
            // while a window it still shows can be.
            if (Ended(run) && !label.StartsWith("Show ", StringComparison.Ordinal))
            {
                Tweaks.Notice(ctx.Fac, eventName + " has ended: start it again once its results are shown");
                return;
            }
            action();
            if (label is "End" or "End week")
                Tweaks.Notice(ctx.Fac, eventName + " ends now");
        };
    }
}
