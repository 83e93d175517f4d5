using Orvane.Core;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Schedules;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>
/// The game server's id of the event this activity runs, and whether it speaks to a local stand-in of the event API.
/// A server's run is one run: an activity that rests between runs (the cauldrons) does not come back from its rest
/// once the server's run is over or the server serves another run of its type, and a rest still going on when the
/// server's next run has begun ends there. The run closes as a rest closes it (its parts hear the pause begin), then
/// leaves, so the schedule starts the server's new run with its own id.
/// </summary>
public sealed class ActivityServerId(
    IActivity activity,
    ulong serverId,
    bool isFakeApi,
    ITimeProvider? time = null,
    Func<EnumActivityType, ActivityRemoteScheduleItem?>? served = null
) : IActivityPart, IActivityPersistentPart, IActivityServerId
{
    private static readonly TaggedLogger _log = new("ActivityServerId", true);
    private ActivitySchedulePart? _schedule;
    private ActivityFinish? _finish;

    public IActivity Activity { get; } = activity;

    public ulong ServerId { get; private set; } = serverId;

    public bool IsFakeApi { get; } = isFakeApi;

    public void ChangeServerIdForced(uint newValue) => ServerId = newValue;

    public void Setup()
    {
        _schedule = Activity.FindImplementation<ActivitySchedulePart>();
        _finish = Activity.FindImplementation<ActivityFinish>();
    }

    public void Tick()
    {
        if (
            IsFakeApi
            || served is null
            || time is null
            || Activity.State is not (EnumActivityState.FINISH or EnumActivityState.COOLDOWN)
        )
            return;
        var now = time.CurrentTimeStamp;
        var item = served(Activity.ActivityType);
        var other = item is { ScheduleItems.Count: > 0 } && item.ServerId != ServerId;
        if (Activity.State == EnumActivityState.COOLDOWN)
        {
            // Back from the rest: only while the server's run goes on.
            var over = _schedule is { FinishStamp: >= 0 } schedule && now >= schedule.FinishStamp;
            if (over || other || item is { IsLoaded: true, ScheduleItems.Count: 0 })
                Leave(item);
            return;
        }
        // Resting after its time: the server's next run, once begun, ends the rest.
        if (other && item!.IsStarted && _finish is { } finish && now >= finish.FinishStamp.Value && OnlyRestHolds())
        {
            if (Activity.FindImplementation<IActivityNeedCooldownPart>() is { } rest && rest.NeedCooldown())
                Activity.ChangeState(EnumActivityState.COOLDOWN);
            Leave(item);
        }
    }

    public void Load(DataGame dataGame) { }

    public void Save(DataGame dataGame) =>
        dataGame.activity_server_id.Add(
            new DataActivityServerId
            {
                id = (uint)dataGame.activity_server_id.Count + 1,
                activity_id = Activity.Id,
                server_id = ServerId,
            }
        );

    /// <summary>A given flag is stored for the type and used; without one the stored flag decides.</summary>
    public static bool CheckIsFakeApi(EnumActivityType type, bool? isFakeApi)
    {
        var key = GetFakeApiPrefskey(type);
        if (isFakeApi is { } given)
        {
            Prefs.Store.SetInt(key, given ? 1 : 0);
            return given;
        }
        return Prefs.Store.GetInt(key, 0) == 1;
    }

    public static string GetFakeApiPrefskey(EnumActivityType type) => $"IsFakeApiFor{type}";

    // Only the pause between runs keeps it: a part still paying out its run (a claim, a result) is left to finish.
    private bool OnlyRestHolds()
    {
        foreach (var part in Activity.Parts)
            if (
                part is IActivityFinalizePart finalize
                && part is not BaseSimpleActivityCooldownPart
                && !finalize.TryFinalize()
            )
                return false;
        return true;
    }

    private void Leave(ActivityRemoteScheduleItem? item)
    {
        _log.Info(
            $"{Activity.Proto.strid}: the server's run {ServerId} is over; "
                + (
                    item is { ScheduleItems.Count: > 0 }
                        ? $"the server serves run {item.ServerId}"
                        : "the server serves none"
                )
        );
        Activity.ChangeState(EnumActivityState.ARCHIVE);
    }
}
