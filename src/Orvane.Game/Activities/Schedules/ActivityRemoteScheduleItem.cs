using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Activities.Schedules;

/// <summary>
/// The server's events of one activity type. The one that counts is the first of the answer that has not ended: the
/// server lists a type's runs in their order, so the run after the current one is offered as soon as the current one
/// is over, from the same answer, and not only once the next answer has come.
/// </summary>
public sealed class ActivityRemoteScheduleItem(
    ConfRemoteScheduleItem conf,
    IActivityManager activityManager,
    ITimeProvider? time,
    bool sendLogs
) : IReadOnlyActivitySchedule
{
    private List<GameEvent> _scheduleItems = [];
    private List<FutureGameEvent> _expectedEvents = [];

    public uint Id => conf.default_config;

    public uint ProtoId =>
        !conf.use_default_config_forced && Current is { proto_id: not 0 } current
            ? current.proto_id
            : conf.default_config;

    public long StartStamp => Current?.start_time ?? 0;

    public long FinishStamp => Current?.finish_time ?? 0;

    public bool HasServerId => true;

    public ulong ServerId => Current?.id ?? 0;

    public EnumActivityType ActivityType => conf.activity_type;

    public bool IsLoaded { get; private set; }

    public IReadOnlyList<GameEvent> ScheduleItems => _scheduleItems;

    public IReadOnlyList<FutureGameEvent> ExpectedEvents => _expectedEvents;

    /// <summary>The start is exclusive: an event is offered from the second after its start.</summary>
    public bool IsStarted
    {
        get
        {
            // Without a clock no run is known to be on.
            if (time is null)
                return false;
            var now = time.CurrentTimeStamp;
            return IsLoaded && _scheduleItems.Count > 0 && StartStamp < now && now < FinishStamp;
        }
    }

    // Once every run has ended the first one stands, and nothing is offered.
    private GameEvent? Current
    {
        get
        {
            // Without a clock no run is known to have ended, and the first one stands.
            var now = time?.CurrentTimeStamp ?? 0;
            foreach (var e in _scheduleItems)
                if (e.finish_time > now)
                    return e;
            return _scheduleItems.Count > 0 ? _scheduleItems[0] : null;
        }
    }

    /// <summary>Whether the run that counts now comes before the given run in the server's list.</summary>
    public bool ListsBefore(ulong serverId)
    {
        if (Current is not { } current)
            return false;
        var later = _scheduleItems.FindIndex(e => e.id == serverId);
        return later >= 0 && _scheduleItems.IndexOf(current) < later;
    }

    public void Setup(IEnumerable<GameEvent> events, IEnumerable<FutureGameEvent> futureEvents)
    {
        _scheduleItems = [.. events];
        _expectedEvents = [.. futureEvents];
        IsLoaded = true;
    }

    /// <summary>
    /// Ends a running activity of this type whose server event is no longer the one on the schedule.
    /// <paramref name="served"/> tells whether a run id is one the server's schedule started; without it every run
    /// with an id counts as the server's.
    /// </summary>
    public void CheckActivityDepricated(string log, bool canForceFinish, Func<ulong, bool>? served = null)
    {
        if (activityManager.FindRunningActivityByType(ActivityType) is not { } activity)
            return;
        var serverId = activity.FindImplementation<ActivityServerId>();
        if (serverId is not null && (serverId.ServerId == ServerId || serverId.IsFakeApi))
            return;
        if (!canForceFinish || activity.FindImplementation<ActivityFinish>() is not { } finish || time is null)
            return;
        var now = time.CurrentTimeStamp;
        if (now >= finish.FinishStamp.Value)
            return;
        var text =
            $"ActivityRemoteScheduleItem: Activity [{ActivityType}] with ServerId [{serverId?.ServerId.ToString() ?? "Null"}] not found on server, so finish event forced. FinishStamp = {FinishStamp}, CurrentTimeStamp = {now}. Request log [{log}].";
        // A run the device's own calendar started offline (with no id, or an id of the device's own calendar): the
        // server's schedule taking over from it is the expected path, not a fault. A server's run gone from its
        // schedule is one.
        if (serverId is null || served?.Invoke(serverId.ServerId) == false)
            Log.Info(text);
        else if (sendLogs)
            RemoteErrorLog.LogError(text, "", null).Forget();
        else
            Log.Error(text);
        finish.SetFinishStamp(now - 1);
    }

    public void CheckActivityActualizeFinishTime(string log)
    {
        if (activityManager.FindRunningActivityByType(ActivityType) is not { } activity)
            return;
        if (activity.FindImplementation<ActivityServerId>() is not { IsFakeApi: false } serverId)
            return;
        if (_scheduleItems.Find(e => e.id == serverId.ServerId) is not { } current)
            return;
        activity
            .FindImplementation<IActivityFinishTimeActualizationPart>()
            ?.CheckAndActualizeFinishTime(current.finish_time);
    }
}

/// <summary>A part that moves its activity's end when the server re-times the event.</summary>
public interface IActivityFinishTimeActualizationPart
{
    void CheckAndActualizeFinishTime(long finishTime);
}
