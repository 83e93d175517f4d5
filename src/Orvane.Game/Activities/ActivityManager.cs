using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>
/// Owns the player's live events: starts what the schedules offer, one running activity per type, ticks them every
/// frame, moves finished ones to its archive, keeps them in the player state and takes the resources their parts collect.
/// The game's manager adds the inventory and the board to it.
/// </summary>
public partial class ActivityManager
    : IActivityManager,
        IPersistent<DataGame>,
        Orvane.Rpc.IPersistentBesideSave,
        IDisposable
{
    private static readonly TaggedLogger _log = new("ActivityManager", true);

    private readonly IActivityScheduleSource _scheduleSource;
    private readonly IConfigs _configs;
    private readonly IFactory _factory;
    private readonly ITimeProvider _time;
    private readonly Func<IConfTRELK, bool> _checkCondition;
    private readonly ActivityPartRegistry _proto2Part;
    private readonly List<IReadOnlyActivitySchedule> _readyList = [];
    private readonly List<IActivityPart> _parts = [];
    private readonly List<IActivity> _activities = [];
    private readonly List<IActivity> _archive = [];
    private bool _ticking;
    private readonly List<IActivity> _ended = [];
    private readonly Dictionary<EnumActivityType, bool> _oneTimeWelcome = new();
    private uint _lastId;

    // The rows kept beside the save, built again into the same record at every save. The record is made at the first
    // save rather than with the manager, so that a start builds no record walker before the town is on screen.
    private ReusedRecord<DataActivityLocal>? _localData;
    private Saves.LocalCacheFiles? _localCache;
    private Func<ulong> _playerId = () => 0;

    public ActivityManager(
        IActivityScheduleSource scheduleSource,
        IConfigs configs,
        IFactory factory,
        ITimeProvider time,
        Func<IConfTRELK, bool> checkCondition,
        ActivityPartRegistry registry
    )
    {
        _scheduleSource = scheduleSource;
        _configs = configs;
        _factory = factory;
        _time = time;
        _checkCondition = checkCondition;
        _proto2Part = registry;
    }

    public event Action<IActivity>? OnActivityStarted;

    public event Action<IActivity, EnumActivityState>? OnActivityStateChange;

    public event Action<IActivity>? OnActivityFinished;

    public event Action<IActivity>? OnActivityEnded;

    public IReadOnlyList<IActivity> Activities => _activities;

    public IReadOnlyList<IActivityPart> Parts => _parts;

    public IReadOnlyList<IActivity> Archive => _archive;

    // Order sources and icons ask this every frame: a plain walk, no closure.
    public IActivity? FindRunningActivityByType(EnumActivityType type)
    {
        foreach (var activity in _activities)
            if (activity.ActivityType == type && activity.IsRunning())
                return activity;
        return null;
    }

    public void FillAllImplementations<T>(ICollection<T> dst)
        where T : class
    {
        foreach (var activity in _activities)
        foreach (var part in activity.Parts)
            if (part is T t)
                dst.Add(t);
    }

    public bool IsStartConditionPass(ProtoActivity proto) => _checkCondition(proto.start_condition);

    public bool CanStartActivity(ProtoActivity proto)
    {
        var running = FindRunningActivityByType(proto.type);
        // The condition runs also when a running activity blocks the start.
        var pass = IsStartConditionPass(proto);
        return running is null && pass && !proto.force_stop;
    }

    public bool TryStartActivity(ProtoActivity proto, IReadOnlyActivitySchedule item)
    {
        var can = CanStartActivity(proto);
        if (can)
            StartActivity(proto, item, false);
        return can;
    }

    public bool DebugStartActivity(
        ProtoActivity proto,
        long startStamp,
        long finishStamp,
        bool hasServerId,
        ulong serverId,
        bool isFakeApi
    )
    {
        IReadOnlyActivitySchedule item = hasServerId
            ? new ConfActivityScheduleItem
            {
                id = 1,
                proto_id = proto.id,
                start_stamp = startStamp,
                finish_stamp = finishStamp,
                has_server_id = true,
                server_id = serverId,
            }
            : new TemporaryActivitySchedule(1, proto.id, startStamp, finishStamp);
        StartActivity(proto, item, isFakeApi);
        return true;
    }

    public void Tick()
    {
        // A part's state change may reach code that settles the activities by ticking them (the home screen's icon
        // columns do); the tick already running settles them, and a nested one would pull the list from under it.
        if (_ticking)
            return;
        _ticking = true;
        try
        {
            TickActivities();
        }
        finally
        {
            _ticking = false;
        }
    }

    private void TickActivities()
    {
        // A part's tick may add or drop activities, so the tick walks a copy, borrowed from the thread's pool.
        using var scratch = TempList<IActivity>.New();
        _ended.Clear();
        scratch.AddRange(_activities);
        var probe = Orvane.Engine.World.Current?.Allocations;
        foreach (var activity in scratch)
        {
            activity.Tick();
            probe?.End("event", activity);
            if (activity.State != EnumActivityState.ARCHIVE)
                continue;
            _archive.Add(activity);
            OnActivityEnded?.Invoke(activity);
            activity.OnStateChangeEx -= OnStateChanged;
            _ended.Add(activity);
        }
        if (_ended.Count > 0)
            DropArchived();
        _ended.Clear();
    }

    public void CheckSchedules()
    {
        // By index: the list is read through its interface, whose enumerator would be boxed at every check.
        var schedules = _scheduleSource.Schedules;
        for (var i = 0; i < schedules.Count; i++)
            CheckSchedule(schedules[i]);
    }

    public void CheckAllSchedules()
    {
        if (_scheduleSource.Schedules.Count > 0)
            CheckSchedules();
    }

    public void Shutdown() => NotifyParts<IActivityShutdown>(p => p.Shutdown());

    public void OnPause(bool pause) => NotifyParts<IActivityPausePart>(p => p.Pause(pause));

    public void OnRemind(bool fromGameStart)
    {
        foreach (var activity in _activities)
        foreach (var part in activity.Parts)
            if (part is IActivityRemind remind && (!fromGameStart || remind.FromGameStartToo))
                remind.OnRemind();
    }

    public bool GetOneTimeWelcomeState(EnumActivityType type) => _oneTimeWelcome.GetValueOrDefault(type);

    // A greeting once seen is written at once: a game that ends before its next save does not greet again.
    public void SetOneTimeWelcomeState(EnumActivityType type, bool value)
    {
        if (!value || _oneTimeWelcome.GetValueOrDefault(type))
            return;
        _oneTimeWelcome[type] = true;
        _factory.Find<Saves.ILocalSave>()?.SaveLocal();
    }

    public void ForceSetOneTimeWelcomeState(EnumActivityType type, bool value) => _oneTimeWelcome[type] = value;

    public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        var handled = false;
        foreach (var part in _parts.ToArray())
            if (part is IActivityItemAddHandler handler && handler.CanAddTransaction(protoId))
                handled |= handler.HandleAddTransaction(context, protoId, amount);
        if (handled)
            amount = 0;
    }

    public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        var handled = false;
        foreach (var part in _parts.ToArray())
            if (part is IActivityItemSpendHandler handler)
                handled |= handler.HandleSpendTransaction(context, protoId, amount);
        if (handled)
            amount = 0;
    }

    public bool HandleCanSpend(uint protoId, long amount)
    {
        foreach (var part in _parts)
            if (part is IActivityItemSpendHandler handler && handler.CanSpendTransaction(protoId, amount))
                return true;
        return false;
    }

    public long HandleAmount(uint protoId)
    {
        long sum = 0;
        foreach (var part in _parts)
            if (part is IActivityItemAmountHandler handler)
                sum += handler.HandleAmount(protoId);
        return sum;
    }

    public virtual void Dispose()
    {
        foreach (var part in _parts)
            if (part is IDisposable disposable)
                disposable.Dispose();
    }

    private void CheckSchedule(IActivitySchedule schedule)
    {
        _readyList.Clear();
        schedule.FillActivitiesToStart(_readyList);
        foreach (var item in _readyList)
        {
            var proto = _configs.Get<ProtoActivity>(item.ProtoId);
            if (HasRun(proto.type, item))
            {
                schedule.ToArchiveById(item.Id);
                continue;
            }
            if (!string.IsNullOrEmpty(proto.skip_condition.fn) && _checkCondition(proto.skip_condition))
            {
                schedule.ToArchiveById(item.Id);
                continue;
            }
            if (TryStartActivity(proto, item))
                schedule.ToArchiveById(item.Id);
        }
    }

    /// <summary>
    /// Whether an item has had its run already. An item is one planned run, which a schedule may go on offering for
    /// the whole of its time (a weekly slot does): a run that ended before that time did, every milestone reached,
    /// must not be followed by a second run from nothing. An item without an end is stamped afresh at every offer and
    /// stands for no run of its own.
    /// </summary>
    private bool HasRun(EnumActivityType type, IReadOnlyActivitySchedule item) =>
        item.FinishStamp >= 0 && (RanFrom(_activities, type, item) || RanFrom(_archive, type, item));

    private static bool RanFrom(List<IActivity> activities, EnumActivityType type, IReadOnlyActivitySchedule item)
    {
        foreach (var activity in activities)
            if (
                activity.ActivityType == type
                && activity.FindImplementation<ActivitySchedulePart>() is { } run
                && run.Id == item.Id
                && run.StartStamp == item.StartStamp
                && (activity.FindImplementation<ActivityServerId>()?.ServerId ?? 0)
                    == (item.HasServerId ? item.ServerId : 0)
            )
                return true;
        return false;
    }

    private void StartActivity(ProtoActivity proto, IReadOnlyActivitySchedule item, bool? isFakeApi)
    {
        StopHistoryActivity(proto.type);
        var activity = MakeActivity(++_lastId, proto, true);
        AddPart(activity, new ActivityFinish(activity, item.FinishStamp, _time));
        AddPart(activity, new ActivityStart(activity, item.StartStamp));
        AddPart(activity, new ActivitySchedulePart(activity, item));
        if (item.HasServerId)
            AddPart(
                activity,
                new ActivityServerId(
                    activity,
                    item.ServerId,
                    ActivityServerId.CheckIsFakeApi(proto.type, isFakeApi),
                    _time,
                    ServedRun
                )
            );
        activity.SetupParts();
        activity.ChangeState(EnumActivityState.INCOMING);
        _activities.Add(activity);
        SortByPriority();
        OnActivityStarted?.Invoke(activity);
        activity.OnStateChangeEx += OnStateChanged;
        activity.FireStartEventForParts();
        _log.Debug($"Started {proto.strid} as activity {activity.Id}");
    }

    /// <summary>The server's run of a type as the remote schedule last heard it; none without a remote schedule.</summary>
    private ActivityRemoteScheduleItem? ServedRun(EnumActivityType type)
    {
        foreach (var schedule in _scheduleSource.Schedules)
            if (schedule is ActivityRemoteSchedule remote)
                foreach (var item in remote.Items)
                    if (item is ActivityRemoteScheduleItem { IsLoaded: true } served && served.ActivityType == type)
                        return served;
        return null;
    }

    /// <summary>A new run of a type ends the finished run of that type still listed for its results.</summary>
    private void StopHistoryActivity(EnumActivityType type)
    {
        foreach (var history in _activities)
            if (history.ActivityType == type && history.State == EnumActivityState.HISTORY)
                history.ChangeState(EnumActivityState.ARCHIVE);
    }

    private Activity MakeActivity(uint id, ProtoActivity proto, bool withParts)
    {
        var activity = new Activity(id, proto, _time);
        if (withParts)
            MakeParts(activity);
        return activity;
    }

    private void MakeParts(Activity activity)
    {
        foreach (var partId in activity.Proto.parts)
            MakePart(activity, _configs.Get<ProtoActivityPart>(partId));
    }

    private void MakePart(Activity activity, ProtoActivityPart record)
    {
        var partType = _proto2Part.Find(record.GetType());
        Error.Assert(partType is not null, "Unsupported part {0}", record.GetType().Name);
        var part = (IActivityPart)(
            _factory.Make(partType!, record, activity)
            ?? throw new InvalidOperationException("Unsupported part " + record.GetType().Name)
        );
        AddPart(activity, part);
    }

    private void AddPart(IActivity activity, IActivityPart part)
    {
        _parts.Add(part);
        activity.Assign(part);
    }

    private void OnStateChanged(IActivity activity, EnumActivityState state)
    {
        if (state == EnumActivityState.FINISH)
            OnActivityFinished?.Invoke(activity);
        OnActivityStateChange?.Invoke(activity, state);
    }

    // Only the activities this tick ended leave: one archived after its own tick (a later activity's tick started
    // another of its type) stays listed until the next tick ends it, so its end is announced and it reaches the archive.
    private void DropArchived()
    {
        foreach (var part in _parts)
            if (_ended.Contains(part.Activity) && part is IDisposable disposable)
                disposable.Dispose();
        _parts.RemoveAll(p => _ended.Contains(p.Activity));
        _activities.RemoveAll(_ended.Contains);
    }

    // Stable, as the list is short and kept nearly sorted: activities of one priority keep their order.
    private void SortByPriority()
    {
        for (var i = 1; i < _activities.Count; i++)
        {
            var next = _activities[i];
            var j = i;
            for (; j > 0 && (int)_activities[j - 1].Priority > (int)next.Priority; j--)
                _activities[j] = _activities[j - 1];
            _activities[j] = next;
        }
    }

    private void NotifyParts<T>(Action<T> action)
    {
        foreach (var part in _parts.ToArray())
            if (part is T t)
                action(t);
    }
}
