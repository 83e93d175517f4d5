using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Activities.Schedules;

/// <summary>
/// The schedule of server-driven events: asks the game server for its events, keeps the last answer on the device,
/// offers per configured type the event running now unless it already started an activity, and after each fresh answer
/// ends running activities whose event is gone. Without a server connection it offers what the cached answer holds.
/// </summary>
public sealed class ActivityRemoteSchedule : IActivitySchedule, IPersistent<DataGame>, IDisposable
{
    /// <summary>Where a request goes; none without a server connection.</summary>
    public delegate Task<(bool Failed, bool Cancelled)> ScheduleCall(GET_EVENTS_SCHEDULE rpc, CancellationToken token);

    /// <summary>The requests' progress.</summary>
    public enum State
    {
        None = 0,
        ReadyToRequest = 1,
        WaitResponse = 2,
        Cooldown = 3,
    }

    private readonly TaggedLogger _logger = new("ActivityRemoteSchedule", true);
    private readonly ActivityRemoteScheduleItem[] _items;
    private readonly HashSet<EnumActivityType> _forceFinishExcludedTypes;
    private readonly ITimeProvider? _time;
    private readonly IConfigs _configs;
    private readonly ProtoActivityRemoteSchedule _config;
    private readonly ScheduleCall? _call;
    private readonly Func<GET_EVENTS_SCHEDULE.Response?> _loadCache;
    private readonly Action<GET_EVENTS_SCHEDULE.Response> _saveCache;
    private readonly Func<ulong?> _playerId;
    private readonly Func<bool> _failureCounts;
    private readonly DataActivityScheduleLocal _scheduleCache = new();
    private readonly DataActivityArchiveLocal _archiveCache = new();
    private readonly bool _sendLogs;
    private CancellationTokenSource? _cts = new();
    private long _cooldownEndTimestamp;
    private State _state;
    private bool _isDisposed;

    public ActivityRemoteSchedule(
        ProtoActivityRemoteSchedule config,
        ITimeProvider? time,
        IConfigs configs,
        IActivityManager activityManager,
        ScheduleCall? call,
        Func<GET_EVENTS_SCHEDULE.Response?> loadCache,
        Action<GET_EVENTS_SCHEDULE.Response> saveCache,
        Func<ulong?> playerId,
        Func<bool>? failureCounts = null
    )
    {
        _failureCounts = failureCounts ?? (() => true);
        _config = config;
        _time = time;
        _configs = configs;
        _call = call;
        _loadCache = loadCache;
        _saveCache = saveCache;
        _playerId = playerId;
        _sendLogs = config.send_logs_remote;
        ErrorRetryTimerSec = config.error_retry_timer_sec;
        ActualizeTimerSec = config.actualize_timer_sec;
        _items =
        [
            .. config.remote_schedules.Select(c => new ActivityRemoteScheduleItem(c, activityManager, time, _sendLogs)),
        ];
        _forceFinishExcludedTypes = [.. config.force_finish_excluded_types];
        _state = State.ReadyToRequest;
        LoadLocalData();
        TryGetSchedule(false).Forget();
    }

    public uint ErrorRetryTimerSec { get; }

    public uint ActualizeTimerSec { get; }

    public bool IsFirstResponseReceived { get; private set; }

    /// <summary>
    /// True once this run has had an answer, or while the answer kept from an earlier run still holds a run that has
    /// not ended: the server's word on the calendar stands until then.
    /// </summary>
    public bool KnowsSchedule
    {
        get
        {
            if (IsFirstResponseReceived)
                return true;
            if (_time is null)
                return false;
            var now = _time.CurrentTimeStamp;
            return Array.Exists(_items, i => i.ScheduleItems.Any(e => e.finish_time > now));
        }
    }

    public State CurrentState => _state;

    public DataActivityArchiveLocal ArchiveCache => _archiveCache;

    public IReadOnlyList<IReadOnlyActivitySchedule> Items => _items;

    public IReadOnlyList<IReadOnlyActivitySchedule> AllItems => _items;

    /// <summary>
    /// Asks the server for the calendar unless a request is out, the retry wait holds, or there is no server to ask.
    /// The schedules are looked at every minute, so the answer that nothing goes out is given here, before the
    /// request's own method is entered: an async method's frame is an object made at each call in a debug build.
    /// </summary>
    public Task TryGetSchedule(bool forced)
    {
        if (_isDisposed || _state is State.None or State.WaitResponse || _call is null || _cts is null)
            return Task.CompletedTask;
        if (_time is not { } time)
            return Task.CompletedTask;
        if (_state == State.Cooldown && !forced && time.CurrentTimeStamp < _cooldownEndTimestamp)
            return Task.CompletedTask;
        return RequestSchedule(_call, time, _cts.Token);
    }

    private async Task RequestSchedule(ScheduleCall call, ITimeProvider time, CancellationToken token)
    {
        _state = State.WaitResponse;
        var rpc = new GET_EVENTS_SCHEDULE();
        bool failed,
            cancelled;
        try
        {
            (failed, cancelled) = await call(rpc, token);
        }
        catch (OperationCanceledException)
        {
            // A wait cut short is told as a flag: the request ends in the retry wait like any other cancelled one,
            // rather than stay waiting for good.
            (failed, cancelled) = (true, true);
        }
        catch (Exception e)
        {
            // A call that throws counts as failed, so the next check can ask again after the retry wait.
            Log.Error("ActivityRemoteSchedule: the schedule request threw: " + e.Message);
            (failed, cancelled) = (true, false);
        }
        if (_isDisposed)
            return;
        if (cancelled || failed || rpc.rsp.status != GetEventsScheduleStatus.Success)
        {
            _cooldownEndTimestamp = time.CurrentTimeStamp + ErrorRetryTimerSec;
            // A request that goes out before the player is signed in, or with no network, fails as expected and
            // is asked again after the retry wait; only a failure with a session to the real server is an error.
            if (!cancelled && _failureCounts())
                Log.Error($"ActivityRemoteSchedule [{rpc.GetType().Name}] result is FALSE");
        }
        else
            OnAnswer(rpc, time);
        _state = State.Cooldown;
    }

    /// <summary>The items learn the last answer kept on the device before the first request returns.</summary>
    public void LoadLocalData()
    {
        if (_loadCache() is { } cached)
            ApplyServerScheduleData(cached, false, "");
    }

    /// <summary>Keeps a fresh answer on the device; a failed write is reported by the cache and changes nothing here.</summary>
    public void SaveLocalDataSchedule(GET_EVENTS_SCHEDULE.Response response) => _saveCache(response);

    /// <summary>Takes a successful answer: the items learn it, running events are checked and the next ask waits.</summary>
    public void ApplyScheduleFromServer(GET_EVENTS_SCHEDULE? rpc)
    {
        if (_time is null)
        {
            RemoteError("ActivityRemoteScheduleItem: ApplyScheduleFromServer but _time is null");
            return;
        }
        if (rpc is null)
        {
            RemoteError("ActivityRemoteScheduleItem: ApplyScheduleFromServer but RPC_GET_EVENTS_SCHEDULE is null");
            return;
        }
        var log = "PlayerId = " + (_playerId()?.ToString() ?? "Null");
        ApplyServerScheduleData(rpc.rsp, true, log);
        _cooldownEndTimestamp = _time.CurrentTimeStamp + ActualizeTimerSec;
        RefreshScheduleCache();
    }

    public void ApplyServerScheduleData(GET_EVENTS_SCHEDULE.Response response, bool isNewSyncData, string log)
    {
        var events = ValidateScheduleList(response.schedule);
        foreach (var item in _items)
        {
            item.Setup(
                events.Where(e => e.type == item.ActivityType),
                response.future_events.Where(e => e.type == item.ActivityType)
            );
            if (!isNewSyncData)
                continue;
            var canForceFinish = !_forceFinishExcludedTypes.Contains(item.ActivityType);
            if (!canForceFinish)
                _logger.Info(
                    $"ActivityRemoteSchedule: force finish skipped for activity type {item.ActivityType} per force_finish_excluded_types config"
                );
            item.CheckActivityDepricated(log, canForceFinish, id => Served(item.ActivityType, id));
            item.CheckActivityActualizeFinishTime(log);
        }
        if (isNewSyncData)
            SaveLocalDataSchedule(response);
    }

    /// <summary>Drops the events whose prototype is missing or of another type; a proto id of 0 means the type's default.</summary>
    public List<GameEvent> ValidateScheduleList(List<GameEvent> events)
    {
        var valid = new List<GameEvent>();
        foreach (var e in events)
        {
            var protoId =
                e.proto_id != 0
                    ? e.proto_id
                    : _config.remote_schedules.Find(c => c.activity_type == e.type)?.default_config ?? 0;
            if (_configs.Find<ProtoActivity>(protoId) is not { } proto)
                RemoteError(
                    $"ActivityRemoteScheduleItem: can't find activity [{e.type}] config with ProtoId [{protoId}]"
                );
            else if (proto.type != e.type)
                RemoteError(
                    $"ActivityRemoteScheduleItem: ProtoId [{protoId}] has ActivityType [{proto.type}] but server mark it as [{e.type}]"
                );
            else
                valid.Add(e);
        }
        return valid;
    }

    public void FillActivitiesToStart(List<IReadOnlyActivitySchedule> dest)
    {
        TryGetSchedule(false).Forget();
        foreach (var item in _items)
        {
            if (!item.IsStarted)
                continue;
            // A run listed before one that already started is over for this player, also with the clock put back.
            if (Archived(item))
                continue;
            if (_configs.Find<ProtoActivity>(item.ProtoId) is not null)
                dest.Add(item);
            else
                RemoteError(
                    $"ActivityRemoteScheduleItem: Activity [{item.ActivityType}] // Id = [{item.Id}] // ServerId = [{item.ServerId}] // has null ProtoActivity config"
                );
        }
    }

    // A loop, not a search with a lambda: the lambda would capture the item, a closure made at every check.
    private bool Archived(ActivityRemoteScheduleItem item)
    {
        foreach (var archived in _archiveCache.activities)
            if (
                archived.activity_type == item.ActivityType
                && (archived.id == item.ServerId || item.ListsBefore(archived.id))
            )
                return true;
        return false;
    }

    // A run the server's schedule started is the one its archive keeps for the type.
    private bool Served(EnumActivityType type, ulong id) =>
        _archiveCache.activities.Exists(a => a.activity_type == type && a.id == id);

    /// <summary>The archive keeps one event per type: the last one that started an activity.</summary>
    public void ToArchiveById(uint id)
    {
        if (Array.Find(_items, i => i.Id == id) is { } item)
            ToArchive(item);
    }

    private void ToArchive(ActivityRemoteScheduleItem item)
    {
        _archiveCache.activities.RemoveAll(a => a.activity_type == item.ActivityType);
        _archiveCache.activities.Add(new ActivityBaseItem { activity_type = item.ActivityType, id = item.ServerId });
    }

    public bool RemoveFromArchiveById(uint id, EnumActivityType activityType)
    {
        var index = _archiveCache.activities.FindLastIndex(a => a.id == id && a.activity_type == activityType);
        if (index < 0)
            return false;
        _archiveCache.activities.RemoveAt(index);
        return true;
    }

    public void Load(DataGame dataGame)
    {
        if (dataGame.remote_schedule_archive.Count == 0)
            return;
        _archiveCache.activities.Clear();
        foreach (var row in dataGame.remote_schedule_archive)
            _archiveCache.activities.Add(
                new ActivityBaseItem { activity_type = row.activity_type, id = row.server_id }
            );
    }

    public void Save(DataGame dataGame)
    {
        dataGame.remote_schedule_archive.Clear();
        foreach (var entry in _archiveCache.activities)
            dataGame.remote_schedule_archive.Add(
                new DataRemoteScheduleArchive { server_id = entry.id, activity_type = entry.activity_type }
            );
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _state = State.None;
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
    }

    private void OnAnswer(GET_EVENTS_SCHEDULE rpc, ITimeProvider time)
    {
        ApplyScheduleFromServer(rpc);
        if (!IsFirstResponseReceived)
        {
            IsFirstResponseReceived = true;
            // The home screen counts its icons again, and so starts at once the runs this answer brought.
            EventBus.Fire(new Lobby.NeedUpdateIconsEvent());
        }
        var now = time.CurrentTimeStamp;
        if (!rpc.rsp.schedule.Exists(e => e.start_time <= now && now <= e.finish_time))
            _logger.Warn(
                $"ActivityRemoteSchedule // RPC_GET_EVENTS_SCHEDULE has no active event in it // CurrentTimeStamp = {now}"
            );
    }

    public void RefreshScheduleCache()
    {
        _scheduleCache.schedules.Clear();
        foreach (var item in _items)
        {
            foreach (var e in item.ScheduleItems)
                _scheduleCache.schedules.Add(
                    new ActivityScheduleItem
                    {
                        activity_type = item.ActivityType,
                        id = e.id,
                        proto_id = e.proto_id,
                        start_time = (ulong)Math.Max(0, e.start_time),
                        finish_time = (ulong)Math.Max(0, e.finish_time),
                    }
                );
            foreach (var e in item.ExpectedEvents)
                _scheduleCache.schedules.Add(
                    new ActivityScheduleItem
                    {
                        activity_type = item.ActivityType,
                        start_time = (ulong)Math.Max(0, e.start_time),
                        finish_time = (ulong)Math.Max(0, e.finish_time),
                    }
                );
        }
    }

    private static void RemoteError(string text) => RemoteErrorLog.LogError(text, "", null).Forget();
}
