using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.Script;

namespace Orvane.Game.Activities;

/// <summary>
/// The activities' share of the container: the manager, its part registry, the local schedules and what each live
/// event binds for itself.
/// </summary>
public static class ActivityBindings
{
    public const string AlwaysSchedulePath = "@always_schedule";
    public const string OneTimeSchedulePath = "@one_time_schedule";
    public const string DatedSchedulePath = "@season_pass/schedule";
    public const string RemoteSchedulePath = "@remote_schedule";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<IActivityScheduleSource>(() => new ActivityScheduleSource());
        factory.BindCreator<ActivityPartRegistry>(() =>
            ActivityPartRegistry.InitParts(ReflectionBakery.ActivityProto2Part, typeof(ActivityBindings).Assembly)
        );
        factory.BindCreator<ActivityAlwaysSchedule>(() =>
            new ActivityAlwaysSchedule(
                Record<ProtoActivityAlwaysSchedule>(factory, AlwaysSchedulePath),
                factory.Get<ITimeProvider>()
            )
        );
        factory.BindCreator<ActivityOneTimeSchedule>(() =>
            new ActivityOneTimeSchedule(
                Record<ProtoActivityOneTimeSchedule>(factory, OneTimeSchedulePath),
                factory.Get<ITimeProvider>(),
                factory.Get<IConfigs>()
            )
        );
        factory.BindCreator<ActivitySchedule>(() =>
            new ActivitySchedule(
                Record<ProtoActivitySchedule>(factory, DatedSchedulePath),
                factory.Get<ITimeProvider>(),
                factory.Get<IConfigs>(),
                conf => CheckCondition(factory, conf)
            )
        );
        factory.BindCreator<ActivityRemoteSchedule>(() => RemoteSchedule(factory));
        factory.BindCreator<Board.ActivityTypeIdProvider>(() => new Board.ActivityTypeIdProvider());
        factory.BindCreator<MergeActivityManager>(() =>
        {
            var manager = new MergeActivityManager(
                factory.Get<IActivityScheduleSource>(),
                factory.Get<IConfigs>(),
                factory,
                factory.Get<ITimeProvider>(),
                conf => CheckCondition(factory, conf),
                factory.Get<ActivityPartRegistry>(),
                factory.Find<Economy.IGameInventoryNotifier>() ?? TryGet<Economy.IGameInventoryNotifier>(factory)
            );
            var save = factory.Get<CustomSaveController>();
            manager.UseLocalCache(save.LocalCache, () => save.Controller.PlayerId);
            return manager;
        });
        foreach (var liveEvent in LiveEvents.All)
            liveEvent.Bind(factory);
        factory.BindCreator<ActivityManager>(() => factory.Get<MergeActivityManager>());
        factory.BindCreator<IActivityManager>(() => factory.Get<MergeActivityManager>());
    }

    /// <summary>
    /// Start-up's activity step: the schedules join the source in their fixed order, the events' own calendars in
    /// the events' order, and are checked once.
    /// </summary>
    public static void Start(IFactory factory)
    {
        var source = factory.Get<IActivityScheduleSource>();
        source.AddSchedule(factory.Get<ActivityAlwaysSchedule>());
        source.AddSchedule(factory.Get<ActivityRemoteSchedule>());
        source.AddSchedule(factory.Get<ActivityOneTimeSchedule>());
        source.AddSchedule(factory.Get<ActivitySchedule>());
        var (time, configs) = (factory.Get<ITimeProvider>(), factory.Get<IConfigs>());
        Func<IConfTRELK, object?, bool> condition = (conf, argument) => CheckCondition(factory, conf, argument);
        var calendar = new LiveEventCalendar(factory, time, configs, condition);
        foreach (var liveEvent in LiveEvents.ByPlace(e => e.SchedulePlace))
            if (liveEvent.Schedule(calendar) is { } schedule)
                source.AddSchedule(schedule);
        source.AddSchedule(new ActivityDebugSchedule(configs, time));
        var manager = factory.Get<IActivityManager>();
        manager.CheckSchedules();
        factory
            .Find<Shell.UpdateManager>()
            ?.Add(new ScheduleWatch(factory, manager, time, factory.Find<Orvane.Game.Levels.XpLevel>()));
    }

    /// <summary>Asks the server only when a setting names one; the last answer is kept beside the save.</summary>
    private static ActivityRemoteSchedule RemoteSchedule(IFactory factory)
    {
        var saves = factory.Get<CustomSaveController>();
        var cache = saves.LocalCache;
        ActivityRemoteSchedule.ScheduleCall? call =
            factory.HasCreator(typeof(RPCCaller)) || factory.Find<RPCCaller>() is not null
                ? (rpc, token) => factory.Get<RPCCaller>().Call(rpc, token)
                : null;
        return new ActivityRemoteSchedule(
            Record<ProtoActivityRemoteSchedule>(factory, RemoteSchedulePath),
            factory.Get<ITimeProvider>(),
            factory.Get<IConfigs>(),
            factory.Get<IActivityManager>(),
            call,
            () =>
                cache.HasLocalCache<GET_EVENTS_SCHEDULE.Response>()
                && cache.LoadLocalCache<GET_EVENTS_SCHEDULE.Response>(out var cached)
                    ? cached
                    : null,
            cache.SaveLocalCache,
            // A player the server has not registered yet has no id to name.
            () => saves.Controller.PlayerId is var id and not 0 ? id : null,
            () =>
                !Platform.InternetIsTurnedOff()
                && factory.Find<GameServerHub>() is { IsFake: false } hub
                && hub.HasActiveSession()
        );
    }

    /// <summary>
    /// Whether the timed events run from this device's calendar: always without a game server; with one, only while
    /// the server's schedule is unknown (no answer in this run and none kept that still holds a run) and the server
    /// cannot be reached (no network, or the last attempt to sign in failed), so that a player offline still meets
    /// the calendar and a player online meets each run once, from the server.
    /// </summary>
    public static bool DeviceCalendarRuns(IFactory? factory)
    {
        if (!Server.ServerBindings.ServerConfigured)
            return true;
        if (factory?.Find<ActivityRemoteSchedule>() is { KnowsSchedule: true })
            return false;
        return Platform.InternetIsTurnedOff()
            || factory?.Find<GameServerHub>() is not { } hub
            || (hub.LastLoginFailed && !hub.HasActiveSession());
    }

    /// <summary>An empty condition passes without waking the script machine.</summary>
    private static bool CheckCondition(IFactory factory, IConfTRELK conf) =>
        conf.IsEmpty() || conf.CheckCondition(factory.Get<IVMProvider>().VM, new StackList<Val>());

    /// <summary>A condition with one native argument, as the weekly schedules pass the container.</summary>
    private static bool CheckCondition(IFactory factory, IConfTRELK conf, object? argument) =>
        conf.IsEmpty()
        || conf.CheckCondition(factory.Get<IVMProvider>().VM, new StackList<Val>(Val.NewObj(argument, null)));

    private static T? TryGet<T>(IFactory factory)
        where T : class => factory.HasCreator(typeof(T)) ? factory.Get<T>() : null;

    private static T Record<T>(IFactory factory, string path)
        where T : class =>
        factory.Get<IConfigs>().Find<T>(path) ?? throw new InvalidOperationException("Invalid config: " + path);
}
