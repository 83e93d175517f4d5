/*
 * Keeps the location schedule as a list plus the timestamp of its last successful refresh, and
 * answers queries from that copy without asking the server. Update starts a refresh whenever its
 * cooldown allows, and EnsureSync starts or awaits one; both go through DoUpdateCache, where
 * _inUpdateCache keeps two refreshes from overlapping. Load and Save carry the same list and
 * timestamp from and to the player state. Dispose cancels the token that the refresh and
 * EnsureSync both watch.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Quests.Locations;

/// <summary>
/// The server's schedule of when each story location opens: a cached copy kept in the player state, refreshed in
/// the background, answering which location number is open now and which opens next.
/// </summary>
public sealed class QuestsGroupLockManager : IUpdateDelegate, IPersistent<DataGame>, IDisposable
{
    private readonly ProtoQuests _quests;
    private readonly ILocationSchedule _schedule;
    private readonly AsyncQueueExecutor _executor;
    private readonly ITimeProvider _timeProvider;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly CancellationToken _cancellationToken;
    private readonly TimerCooldown _cooldownUpdateLockCache;
    private long _lastUpdate;
    private bool _inUpdateCache;
    private Task _running = Task.CompletedTask;
    private readonly List<DataLocationAvailability> _locations = [];

    public QuestsGroupLockManager(
        ProtoQuests quests,
        ILocationSchedule schedule,
        AsyncQueueExecutor executor,
        ITimeProvider timeProvider
    )
    {
        _quests = quests;
        _schedule = schedule;
        _executor = executor;
        _timeProvider = timeProvider;
        // Reading Token from a disposed source throws, so the copy taken here is what a refresh
        // still running after Dispose can check.
        _cancellationToken = _cancellationTokenSource.Token;
        _cooldownUpdateLockCache = new TimerCooldown(quests.cache_update_cooldown_sec, ready: true);
    }

    public event Action? OnUpdateLock;

    public long LastUpdate => _lastUpdate;

    public IReadOnlyList<DataLocationAvailability> Locations => _locations;

    public void Update()
    {
        _cooldownUpdateLockCache.Tick();
        if (_cooldownUpdateLockCache.TryApply())
        {
            _running = DoUpdateCache();
            _running.Forget();
        }
    }

    /// <summary>The highest location number open now; -1 once the cached schedule has expired.</summary>
    public int GetLocationNum()
    {
        var now = _timeProvider.CurrentTimeStamp;
        // A lifetime of 0 turns expiry off. With a lifetime of 3600 and a last update at 1000, the
        // schedule counts as expired from 4600 on.
        if (_quests.cache_lifetime_sec > 0 && now >= _lastUpdate + _quests.cache_lifetime_sec)
            return -1;
        // Starting from 0 makes a valid schedule with nothing open yet return 0, distinct from the
        // -1 of an expired one.
        var best = 0u;
        foreach (var location in _locations)
            if (location.available_since <= now && location.location_num > best)
                best = location.location_num;
        return (int)best;
    }

    /// <summary>
    /// Picks the earliest opening still in the future, or null when there is none; expiry is not
    /// checked here. At time 100, openings at 90, 150 and 120 give the one at 120.
    /// </summary>
    public DataLocationAvailability? GetNextScheduledLocation()
    {
        var now = _timeProvider.CurrentTimeStamp;
        DataLocationAvailability? next = null;
        foreach (var location in _locations)
            if (location.available_since > now && (next is null || location.available_since < next.available_since))
                next = location;
        return next;
    }

    /// <summary>Refreshes until one refresh has succeeded after the call, or the token is cancelled.</summary>
    public async Task EnsureSync(CancellationToken cancellationToken)
    {
        // A refresh stamped with the current timestamp already counts as in sync, so no request is
        // made.
        if (_lastUpdate == _timeProvider.CurrentTimeStamp)
            return;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _cancellationToken);
        var before = _lastUpdate;
        // Success shows as a change of _lastUpdate, which DoUpdateCache makes only after a good
        // reply; a failed try leaves it alone and the loop goes round again.
        while (!linked.IsCancellationRequested && _lastUpdate == before)
        {
            // A refresh already running is waited for rather than retried in a tight loop.
            if (_inUpdateCache)
                await _running.SuppressCancellation();
            else
                await DoUpdateCache();
            // Waiting a frame between tries keeps the loop from spinning when a refresh fails at
            // once or the awaited task has already completed.
            if (_lastUpdate == before && !linked.IsCancellationRequested)
                await Frames.Next();
        }
    }

    public void Load(DataGame dataGame)
    {
        _lastUpdate = dataGame.story_group_lock.last_update;
        _locations.Clear();
        if (dataGame.story_group_lock.locations is { } stored)
            _locations.AddRange(stored);
    }

    public void Save(DataGame dataGame)
    {
        // The state's own empty list, as a state being filled has, takes the rows; otherwise a new one does.
        var locations = dataGame.story_group_lock.locations is { Count: 0 } empty ? empty : [];
        locations.AddRange(_locations);
        dataGame.story_group_lock = new DataStoryGroupLock { locations = locations, last_update = _lastUpdate };
    }

    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }

    private async Task DoUpdateCache()
    {
        if (_inUpdateCache)
            return;
        _inUpdateCache = true;
        try
        {
            LocationScheduleReply? reply = null;
            await _executor.Execute(async token => reply = await _schedule.Fetch(token), _cancellationToken);
            // A reply that is missing, failed or cancelled leaves the old list and timestamp in
            // place, so queries go on with the previous schedule until it expires.
            if (reply is null || reply.Failed || reply.Cancelled || _cancellationToken.IsCancellationRequested)
                return;
            _lastUpdate = _timeProvider.CurrentTimeStamp;
            _locations.Clear();
            foreach (var entry in reply.Locations)
                _locations.Add(
                    new DataLocationAvailability
                    {
                        location_num = entry.location_num,
                        available_since = entry.available_since,
                    }
                );
            // Raised after both the timestamp and the list are replaced, so handlers read the new
            // schedule.
            OnUpdateLock?.Invoke();
        }
        finally
        {
            // Cleared on every way out, since a flag left set would turn all later refreshes into
            // no-ops.
            _inUpdateCache = false;
        }
    }
}
