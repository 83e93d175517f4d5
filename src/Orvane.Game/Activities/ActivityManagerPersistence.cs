using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Schema;

namespace Orvane.Game.Activities;

public partial class ActivityManager
{
    public void Load(DataGame dataGame)
    {
        _activities.Clear();
        _parts.Clear();
        _archive.Clear();
        _lastId = dataGame.activity_manager.last_id;
        foreach (var row in dataGame.activity_one_time_welcome)
            _oneTimeWelcome[row.activity_type] = true;
        var byId = RestoreActivities(dataGame);
        SortByPriority();
        _parts.RemoveAll(p => p.Activity.State == EnumActivityState.ARCHIVE);
        var cache = ReadLocalCache();
        LoadBeforePersistentPart(dataGame);
        foreach (var part in _parts)
        {
            if (part is IActivityPersistentPart persistent)
                persistent.Load(dataGame);
            if (cache is not null && part is IActivityLocalPersistentPart local)
                local.Load(cache);
        }
        foreach (var part in _parts)
            if (part is IActivityAfterLoadPart after)
                after.AfterLoad();
        RestoreFrameworkParts(dataGame, byId);
        foreach (var activity in _activities)
        {
            activity.SetupParts();
            activity.OnStateChangeEx += OnStateChanged;
        }
        foreach (var activity in _activities)
            activity.AfterLoad();
    }

    public void Save(DataGame dataGame)
    {
        dataGame.activity_manager.last_id = _lastId;
        foreach (var (type, shown) in _oneTimeWelcome)
            if (shown)
                dataGame.activity_one_time_welcome.Add(new DataActivityOneTimeWelcome { activity_type = type });
        foreach (var activity in _activities)
            dataGame.activity.Add(
                new DataActivity
                {
                    id = activity.Id,
                    proto_id = activity.Proto.id,
                    state = activity.State,
                    start_stamp = activity.StartStamp,
                }
            );
        SaveUnspentArchive(dataGame);
        SaveBeforePersistentPart(dataGame);
        var reused = _localData ??= new Orvane.Records.ReusedRecord<DataActivityLocal>();
        reused.Reset();
        var localData = reused.Record;
        foreach (var part in _parts)
        {
            if (part is IActivityPersistentPart persistent)
                persistent.Save(dataGame);
            if (part is IActivityLocalPersistentPart local)
                local.Save(localData);
        }
        if (_localCache is { } cache)
        {
            localData.cache_key = _playerId();
            cache.SaveLocalCache(localData);
        }
    }

    // A run that ended before its schedule item's time did stays in the player state, archived, until that time is
    // over: its schedule may go on offering the item, and after a restart the item must still be known as run.
    private void SaveUnspentArchive(DataGame dataGame)
    {
        var now = _time.CurrentTimeStamp;
        foreach (var activity in _archive)
        {
            if (activity.FindImplementation<ActivitySchedulePart>() is not { } run || run.FinishStamp <= now)
                continue;
            dataGame.activity.Add(
                new DataActivity
                {
                    id = activity.Id,
                    proto_id = activity.Proto.id,
                    state = EnumActivityState.ARCHIVE,
                    start_stamp = activity.StartStamp,
                }
            );
            run.Save(dataGame);
            activity.FindImplementation<ActivityServerId>()?.Save(dataGame);
        }
    }

    /// <summary>The save file holds what the last save gathered: the parts that keep state beside it write it now.</summary>
    public void OnSaveWritten()
    {
        foreach (var part in _parts)
            if (part is Orvane.Rpc.IPersistentBesideSave beside)
                beside.OnSaveWritten();
    }

    /// <summary>Where local persistent parts keep their rows: a cache file beside the save, kept per player.</summary>
    public void UseLocalCache(Saves.LocalCacheFiles cache, Func<ulong> playerId)
    {
        _localCache = cache;
        _playerId = playerId;
    }

    // The cache counts only for the player it was written for.
    private DataActivityLocal? ReadLocalCache()
    {
        if (_localCache is not { } files || !files.HasLocalCache<DataActivityLocal>())
            return null;
        if (!files.LoadLocalCache<DataActivityLocal>(out var cached) || cached is null)
            return null;
        var counts = cached.cache_key == _playerId();
        _log.Info("Activity Local Cache: " + counts);
        return counts ? cached : null;
    }

    /// <summary>Runs before the parts load; the game's manager reads the boards that the activities keep here.</summary>
    public virtual void LoadBeforePersistentPart(DataGame dataGame) { }

    /// <summary>Runs before the parts save; the game's manager writes the activities' boards here.</summary>
    public virtual void SaveBeforePersistentPart(DataGame dataGame) { }

    /// <summary>Rebuilds every saved activity; one without a finish row or with a shared id cannot run and is archived.</summary>
    private Dictionary<uint, IActivity> RestoreActivities(DataGame dataGame)
    {
        // Plain loops: the query operators over these key types are code the start would compile for this alone.
        var finished = new HashSet<uint>();
        foreach (var row in dataGame.activity_finish)
            finished.Add(row.activity_id);
        var rowsPerId = new Dictionary<uint, int>();
        foreach (var row in dataGame.activity)
            rowsPerId[row.id] = rowsPerId.GetValueOrDefault(row.id) + 1;
        var byId = new Dictionary<uint, IActivity>();
        foreach (var row in dataGame.activity)
        {
            if (_configs.Find<ProtoActivity>(row.proto_id) is not { } proto)
                continue;
            var activity = MakeActivity(row.id, proto, row.state != EnumActivityState.ARCHIVE);
            activity.RestoreState(row.state);
            activity.StartStamp = row.start_stamp;
            var running = false;
            if (row.state != EnumActivityState.ARCHIVE)
            {
                if (finished.Contains(row.id) && rowsPerId[row.id] == 1)
                {
                    ReportCollision(activity);
                    _activities.Add(activity);
                    running = true;
                }
                else
                {
                    ReportRepair(
                        $"Force move to archive ({row.id} {proto.strid} {row.state}) (haveFinish: {finished.Contains(row.id)}) (id collision: {rowsPerId[row.id]})"
                    );
                    activity.ChangeState(EnumActivityState.ARCHIVE);
                }
            }
            if (!running && rowsPerId[row.id] == 1)
                _archive.Add(activity);
            byId[row.id] = activity;
            _lastId = Math.Max(_lastId, row.id);
        }
        return byId;
    }

    private void ReportCollision(IActivity activity)
    {
        if (_activities.Find(a => a.ActivityType == activity.ActivityType) is { } first)
            ReportRepair(
                $"Collision in running activity ({activity.Id} {activity.Proto.strid} {activity.State}) vs ({first.Id} {first.Proto.strid} {first.State})"
            );
    }

    // A save the manager had to mend says something wrote it wrong; the remote error log hears of it, not only the
    // local one.
    private static void ReportRepair(string message) =>
        Shell.Errors.ExceptionHandling.SendRemoteErrorMessage(message, "", silent: false);

    // The schedule a run was started from, as its row kept it.
    private static ActivitySchedulePart SchedulePartOf(IActivity activity, DataActivitySchedulePart row) =>
        new(
            activity,
            new TemporaryActivitySchedule(row.schedule_id, activity.Proto.id, row.start_stamp, row.finish_stamp)
        );

    private void RestoreFrameworkParts(DataGame dataGame, Dictionary<uint, IActivity> byId)
    {
        // Only activities that run again get their framework parts; an archived one keeps only which run it was, so
        // that its schedule item is not run a second time, and its parts take no part in the manager's work.
        var archived = new Dictionary<uint, IActivity>();
        var running = new Dictionary<uint, IActivity>();
        foreach (var (id, each) in byId)
            (each.State == EnumActivityState.ARCHIVE ? archived : running)[id] = each;
        foreach (var row in dataGame.activity_schedule_part)
            if (archived.TryGetValue(row.activity_id, out var activity))
                activity.Assign(SchedulePartOf(activity, row));
        foreach (var row in dataGame.activity_server_id)
            if (archived.TryGetValue(row.activity_id, out var activity))
                activity.Assign(new ActivityServerId(activity, row.server_id, false));
        byId = running;
        foreach (var row in dataGame.activity_finish)
            if (byId.TryGetValue(row.activity_id, out var activity))
                AddPart(activity, new ActivityFinish(activity, row.finish_stamp, _time));
        foreach (var row in dataGame.activity_start)
            if (byId.TryGetValue(row.activity_id, out var activity))
                AddPart(activity, new ActivityStart(activity, row.start_stamp));
        foreach (var row in dataGame.activity_schedule_part)
            if (byId.TryGetValue(row.activity_id, out var activity))
                AddPart(activity, SchedulePartOf(activity, row));
        foreach (var row in dataGame.activity_server_id)
            if (byId.TryGetValue(row.activity_id, out var activity))
                AddPart(
                    activity,
                    new ActivityServerId(
                        activity,
                        row.server_id,
                        ActivityServerId.CheckIsFakeApi(activity.ActivityType, null),
                        _time,
                        ServedRun
                    )
                );
    }
}
