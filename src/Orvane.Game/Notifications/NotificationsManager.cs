/*
 * Runs a cycle between background and foreground. Init builds the schedulers and opens the SDK;
 * each pause then clears the old plan, collects candidates through AddToTimeline and places them
 * one by one, filling both the timeline and the analytic records. Each return reports the records
 * whose time has passed and empties them. Load and Save carry those records across restarts, so a
 * notification delivered while the game was closed is still reported. The same class keeps the
 * step of the permission requests, which decides at which player level the system may be asked.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Levels;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Notifications;

/// <summary>
/// Plans the game's local notifications when it goes to the background: candidates from one scheduler per configured
/// notification, ordered by time, kept apart by the configured interval and moved into the allowed hours. When the
/// game comes back it reports which planned notifications were delivered, clicked or lured the player back.
/// </summary>
public sealed class NotificationsManager : IPersistent<DataGame>, INotificationTimeline, IDisposable
{
    public const string ConfigPath = "@notifications";

    /// <summary>The scheduler class of each notification kind; a kind without one is planned by nobody.</summary>
    public static readonly Dictionary<EnumLocalNotification, Type> SchedulerKinds = new()
    {
        [EnumLocalNotification.Energy] = typeof(NotificationSchedulerEnergy),
        [EnumLocalNotification.Activity] = typeof(NotificationSchedulerActivity),
        [EnumLocalNotification.Reminder] = typeof(NotificationSchedulerReminder),
    };

    private static readonly TaggedLogger _log = new("Notifications", true);

    private readonly IFactory _factory;
    private readonly ConfNotifications _conf;
    private readonly INotificationsSDK _sdk;
    private readonly IConfigs _configs;
    private readonly ITimeProvider _timeProvider;
    private readonly Func<long> _xpLevel;
    private readonly ProgressFunnelController? _progressFunnelController;
    private readonly Analytic? _analytic;
    private readonly List<PlannedNotification> _notifications = [];
    /// <summary>
    /// Raw candidates of the planning in progress, in the order the schedulers suggest them;
    /// SchedulePlannedNotifications filters and sorts a copy.
    /// </summary>
    private readonly List<Notification> _prepareForTimeline = [];
    private readonly List<Notification> _timeline = [];
    /// <summary>
    /// Outlives the plan itself: it is saved with the player state, and is emptied once the return
    /// has been reported.
    /// </summary>
    private readonly List<AnalyticNotification> _analyticsTimeline = [];
    private readonly uint _globalCooldown;
    private bool _initialized;
    private bool _paused;
    /// <summary>
    /// Counts the steps of the permission requests from 0; a negative value means the player is not
    /// asked. It is saved with the player state.
    /// </summary>
    private int _requestPermissionIndex;

    public NotificationsManager(IFactory factory, INotificationsSDK sdk)
    {
        _factory = factory;
        _sdk = sdk;
        _configs = factory.Get<IConfigs>();
        _conf = factory.Get<ConfNotifications>();
        _timeProvider = factory.Get<ITimeProvider>();
        var xp = factory.Find<XpLevel>();
        _xpLevel = () => xp?.CurrentLevel ?? 0;
        _progressFunnelController = factory.Find<ProgressFunnelController>();
        _analytic = factory.Find<Analytic>();
        _globalCooldown = _conf.min_interval;
    }

    /// <summary>One configured notification and the scheduler that plans it, none for an unknown kind.</summary>
    public sealed record PlannedNotification(uint Id, NotificationScheduler? Scheduler);

    public IReadOnlyList<Notification> Timeline => _timeline;

    public IReadOnlyList<AnalyticNotification> AnalyticsTimeline => _analyticsTimeline;

    public int RequestPermissionIndex => _requestPermissionIndex;

    /// <summary>
    /// Local time, because the allowed hours are compared with the time of day.
    /// </summary>
    private DateTime Now => DateTimeOffset.FromUnixTimeSeconds(_timeProvider.CurrentTimeStamp).LocalDateTime;

    public void Init()
    {
        // Creating the schedulers has a side effect: the reminder's short constructor takes the
        // current time as the start of the session, so Init belongs to start-up.
        InitSchedulers();
        _sdk.Init(_conf.channels);
        _initialized = true;
    }

    public void OnApplicationPause(bool paused)
    {
        // A repeated signal for the same state is dropped; a second pause would otherwise rebuild
        // the plan, and a second return would tell the SDK again.
        if (!_initialized || paused == _paused)
            return;
        _paused = paused;
        if (paused)
            SchedulePlannedNotifications();
        else
            TunePlanOnReturnFromBackground();
        // The SDK hears of the change last: on the way out the plan is already scheduled, and on
        // the way back the clicks have been read before the pending notifications are cancelled.
        _sdk.Pause(paused);
    }

    public void AddToTimeline(Notification notification) => _prepareForTimeline.Add(notification);

    /// <summary>Before the start of the allowed hours moves to their start; after their end, to the next day's start.</summary>
    public DateTime RestrictWithinAllowedHours(DateTime time)
    {
        var hours = _conf.allowed_hours;
        var since = new TimeSpan(hours.since_h, hours.since_m, 0);
        var until = new TimeSpan(hours.until_h, hours.until_m, 0);
        var of = time.TimeOfDay;
        if (of < since)
            return time.Date + since;
        // Both bounds count as allowed: with hours from 09:00 to 21:00, 21:00:00 stays, 21:00:01
        // moves to 09:00 the next day, and 07:30 moves to 09:00 the same day.
        if (of > until)
            return time.Date.AddDays(1) + since;
        return time;
    }

    public void SchedulePlannedNotifications()
    {
        // The plan is rebuilt from nothing, so what an earlier pause left on the device must go
        // first, or it would be shown beside the new plan.
        _sdk.ResetNotifications();
        _prepareForTimeline.Clear();
        _timeline.Clear();
        _analyticsTimeline.Clear();
        foreach (var planned in _notifications)
        {
            if (planned.Scheduler is { } scheduler)
                scheduler.SuggestNotification(this);
            else
                _log.Error("Notification" + planned.Id + "exists in config but there's no scheduler!");
        }
        // A kind that lists no texts has nothing to show.
        var candidates = _prepareForTimeline.Where(n => n.Message is not null).OrderBy(n => n.ScheduledTime).ToList();
        // The slot is the earliest time the next notification may take; the first lies one
        // cooldown after now.
        var slot = RestrictWithinAllowedHours(Now.AddSeconds(_globalCooldown));
        while (candidates.Count > 0)
        {
            // With a cooldown of one hour and the slot at 10:00, the window ends at 11:00. Of
            // candidates at 10:10 with priority 1 and 10:50 with priority 5, the second is placed
            // at 10:50 and the slot moves to 11:50, where the first is tried next.
            var window = slot.AddSeconds(_globalCooldown);
            DateTime result;
            // A dropped candidate answers the epoch and uses up no time, so the next one is tried
            // in the same slot. Each drop has removed a candidate, so the loop ends.
            do result = Place(candidates, Choose(candidates, window), slot);
            while (result <= DateTime.UnixEpoch && candidates.Count > 0);
            slot = result.AddSeconds(_globalCooldown);
        }
        _log.Debug("Make schedule planned notifications.");
    }

    public void Load(DataGame dataGame)
    {
        _requestPermissionIndex = dataGame.notifications_flags.request_permission_index;
        _analyticsTimeline.Clear();
        foreach (var row in dataGame.local_notifications)
            _analyticsTimeline.Add(
                new AnalyticNotification(
                    DateTimeOffset.FromUnixTimeSeconds(row.scheduled_time).LocalDateTime,
                    row.id,
                    row.type_proto_id,
                    row.message_id,
                    row.sdk_id ?? "",
                    row.message_source,
                    row.group
                )
            );
        // Reports what fell due while the game was closed and then empties the records, so a Save
        // before the next pause writes no notifications.
        TunePlanOnReturnFromBackground();
    }

    public void Save(DataGame dataGame)
    {
        // Times are stored as whole Unix seconds, so a fraction of a second is lost between Save
        // and Load.
        dataGame.notifications_flags.request_permission_index = _requestPermissionIndex;
        dataGame.local_notifications.Clear();
        foreach (var n in _analyticsTimeline)
            dataGame.local_notifications.Add(
                new DataLocalNotification
                {
                    id = n.Id,
                    scheduled_time = new DateTimeOffset(n.ScheduledTime).ToUnixTimeSeconds(),
                    sdk_id = n.SdkId,
                    message_id = n.MessageId,
                    message_source = n.MessageSource,
                    type_proto_id = n.TypeProtoId,
                    group = n.Group,
                }
            );
    }

    /// <summary>The level the current step of the permission requests waits for; never for a refused request.</summary>
    public long GetAfterLevel()
    {
        var i = _requestPermissionIndex;
        var levels = _conf.request_permission_after_levels;
        if (i < 0 || levels.Count == 0)
            return long.MaxValue;
        if (i < levels.Count)
            return levels[i];
        // With levels 5 and 10 and a periodicity of 10, indexes 0 to 3 wait for levels 5, 10, 20
        // and 30.
        return levels[^1] + (long)_conf.request_permission_periodicity * (i - levels.Count + 1);
    }

    public bool IsAllowed() => _sdk.Permission == NotificationPermission.Allowed;

    /// <summary>
    /// The level must be passed, not just reached: a step at level 5 is due from level 6.
    /// </summary>
    public bool CheckRequestCondition() =>
        _requestPermissionIndex >= 0
        && _sdk.Permission == NotificationPermission.NotRequested
        && GetAfterLevel() < _xpLevel();

    /// <summary>Moves past every step the player's level has already passed, so the next request waits for a new one.</summary>
    public void IncRequestIndex()
    {
        // With levels 5 and 10, a periodicity of 10 and the player at level 23, index 0 moves past
        // 10 and 20 and stops at index 3, which waits for level 30.
        _requestPermissionIndex++;
        // Without a period the steps beyond the list never grow: stop at the first one past the list.
        while (GetAfterLevel() < _xpLevel() && !StepsStopGrowing())
            _requestPermissionIndex++;
    }

    /// <summary>
    /// A negative index makes GetAfterLevel answer long.MaxValue, which no player level exceeds.
    /// </summary>
    public void SuppressRequest() => _requestPermissionIndex = -1;

    /// <summary>
    /// On entering the town: queues the permission window when posting is not yet allowed and a request is due; the
    /// queue asks again when the window's turn comes.
    /// </summary>
    public void TryShowNotificationRequest(UIScheduler uiScheduler)
    {
        if (IsAllowed() || !CheckRequestCondition())
            return;
        uiScheduler.Add(
            CheckRequestCondition,
            () => new UIStepTaskAction(ShowRequestWindowAsync),
            EnumUISchedulerPreset.NOTIFICATIONS,
            1
        );
    }

    private async Task ShowRequestWindowAsync() => await RequestNotificationsWindow.OpenAsync(_factory);

    public async Task RequestNotifications(Action<bool> onResult, CancellationToken token = default)
    {
        if (_sdk.Permission != NotificationPermission.NotRequested)
        {
            _requestPermissionIndex = -1;
            onResult(true);
            return;
        }
        _progressFunnelController?.SendFunnelData(1140);
        var answer = await _sdk.RequestNotificationPermission(token);
        // Reached only when the request completes: if it throws, the index stays and onResult is
        // not called.
        IncRequestIndex();
        onResult(answer == NotificationPermission.Allowed);
    }

    public void Dispose()
    {
        // Closing the game counts as going to the background, so the plan is made while the SDK
        // still works. It does nothing when the game is already paused or was not initialized.
        OnApplicationPause(true);
        _sdk.Dispose();
    }

    /// <summary>
    /// Guards the loop in IncRequestIndex: with levels 5 and 10, no periodicity and the player at
    /// level 12, each index from 2 on would wait for level 10, and the loop would not end.
    /// </summary>
    private bool StepsStopGrowing() =>
        _conf.request_permission_after_levels.Count == 0
        || (
            _conf.request_permission_periodicity == 0
            && _requestPermissionIndex >= _conf.request_permission_after_levels.Count
        );

    private void InitSchedulers()
    {
        // Cleared so that a second Init does not plan each notification twice.
        _notifications.Clear();
        foreach (var conf in _conf.local_notifications)
            _notifications.Add(new PlannedNotification(conf.id, MakeScheduler(conf)));
    }

    private NotificationScheduler? MakeScheduler(ConfLocalNotification conf)
    {
        // A missing type is logged as kind None. The entry is still kept with a null scheduler,
        // and each planning logs it again.
        var type = _configs.Find<ConfLocalNotificationBaseType>(conf.type);
        var kind = type?.notification_type ?? EnumLocalNotification.None;
        if (type is not null && SchedulerKinds.TryGetValue(kind, out var schedulerType))
            return _factory.Make(schedulerType, conf, type) as NotificationScheduler;
        _log.Error(
            string.Format(CultureInfo.InvariantCulture, "Don't find scheduler for type '{0}', id '{1}'", kind, conf.id)
        );
        return null;
    }

    // The highest priority among the candidates due within the window; the earliest of equal ones.
    private static Notification? Choose(List<Notification> candidates, DateTime window)
    {
        // Relies on the list being sorted by time: if the first candidate lies beyond the window,
        // so do the rest.
        if (candidates.Count == 0 || candidates[0].ScheduledTime > window)
            return null;
        var best = 0;
        for (var i = 1; i < candidates.Count && candidates[i].ScheduledTime <= window; i++)
            if (candidates[i].Priority > candidates[best].Priority)
                best = i;
        var chosen = candidates[best];
        candidates.RemoveAt(best);
        return chosen;
    }

    // The time the slot moves on from: the placed time, the next candidate's own time, or the epoch for a drop.
    private DateTime Place(List<Notification> candidates, Notification? chosen, DateTime slot)
    {
        // Choose found nothing due, so the list still holds at least one candidate, and the slot
        // jumps ahead instead of creeping on by cooldowns.
        if (chosen is null)
            return candidates[0].ScheduledTime;
        // A candidate is not placed before its own time or before the slot; a result outside the
        // allowed hours moves on, such as from 22:30 to 09:00 the next day.
        var when = RestrictWithinAllowedHours(chosen.ScheduledTime > slot ? chosen.ScheduledTime : slot);
        // Reaching the invalidate time exactly is already too late. Choose has taken the candidate
        // off the list, so the drop is final.
        if (chosen.InvalidateTime is { } invalidate && when >= invalidate)
            return DateTime.UnixEpoch;
        chosen.ScheduledTime = when;
        // Must come before the analytic record is made, because it sets the SdkId that the record
        // copies and that the click is later looked up by.
        ScheduleLocal(chosen, when);
        _timeline.Add(chosen);
        _analyticsTimeline.Add(
            new AnalyticNotification(
                when,
                chosen.NotificationId,
                chosen.Type.id,
                chosen.Message?.id ?? 0,
                chosen.SdkId,
                chosen.MessageSource,
                chosen.Group
            )
        );
        return when;
    }

    private void ScheduleLocal(Notification notification, DateTime when)
    {
        var title = notification.Message?.title ?? "";
        // The id and the delivery time in the title help a developer match a shown notification to its plan.
        if (DeveloperMode.Enabled)
            title = string.Format(
                CultureInfo.InvariantCulture,
                "{0} {1} {2}",
                notification.NotificationId,
                when.ToString("dd.MM.yyyy HH:mm:ss", CultureInfo.InvariantCulture),
                title
            );
        notification.SdkId = _sdk.ScheduleNotification(
            title,
            notification.Message?.text ?? "",
            notification.ChannelId.ToString(),
            when
        );
    }

    private void TunePlanOnReturnFromBackground()
    {
        var now = Now;
        // Records still ahead of now are discarded without a report, since coming back cancels the
        // pending notifications.
        foreach (var n in _analyticsTimeline)
            if (n.ScheduledTime <= now)
                ConsiderNotificationSent(n, now);
        _analyticsTimeline.Clear();
    }

    private void ConsiderNotificationSent(AnalyticNotification n, DateTime now)
    {
        Report(n, EnumLocalNotificationAnalytic.Send);
        if (_sdk.HasBeenClicked(n.SdkId))
            Report(n, EnumLocalNotificationAnalytic.Click);
        // With a limit of 300 seconds, a notification at 12:00:00 counts as the lure for a return
        // at 12:04:59, but not at 12:05:00.
        if ((long)(now - n.ScheduledTime).TotalSeconds < _conf.entry_duration_to_be_lured)
            Report(n, EnumLocalNotificationAnalytic.Lured);
    }

    private void Report(AnalyticNotification n, EnumLocalNotificationAnalytic action)
    {
        // Analytics are optional here; without them the records are still cleared, only nothing is
        // sent.
        if (_analytic is null)
            return;
        var e = _analytic.New<LocalNotifications>();
        e.notification_action = action;
        e.notification_group = n.Group;
        e.notification_proto_id = n.TypeProtoId;
        e.notification_message_id = n.MessageId;
        e.notification_message_source = n.MessageSource;
        _analytic.Fire(e);
    }
}
