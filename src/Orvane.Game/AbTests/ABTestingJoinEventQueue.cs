/*
 * Turns the joining of a test group into an analytics event, either at once or after a wait.
 * Enqueue sends directly when the player is attached to the server and otherwise stores a row per
 * test id. Stored rows go out through one path, tried after a load and on each registration event,
 * which checks the attachment again before sending. Load and Save carry unsent rows across runs,
 * so a join made offline can still be reported in a later session.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.AbTests;

/// <summary>
/// Sends the analytics event of a joined test group, holding it back in the player state until the player is
/// attached to the game server, since the event must carry the server identity.
/// </summary>
public sealed class ABTestingJoinEventQueue : IAnalyticsReporter, IPersistent<DataGame>
{
    private const int MaxNameLength = 255;
    private static readonly TaggedLogger _log = new("ABTestingJoinEventQueue", true);

    /// <summary>
    /// Keyed by test id, so postponing the same test again replaces its earlier row and at most one
    /// event per test waits.
    /// </summary>
    private readonly Dictionary<uint, DataABTestJoinEventQueue> _pendingEvents = [];
    private readonly Analytic _analytic;
    private readonly IServerTie _serverTie;

    /// <summary>
    /// Registers itself with the analytics, which is how registration events reach HandleEvent.
    /// </summary>
    public ABTestingJoinEventQueue(Analytic analytic, IServerTie serverTie)
    {
        _analytic = analytic;
        _serverTie = serverTie;
        analytic.AddReporter(this);
    }

    /// <summary>
    /// The group is narrowed to sbyte on both paths, so it must lie within -128 to 127 to arrive
    /// unchanged.
    /// </summary>
    public void Enqueue(ABTestingBase.ABTest test, int calculatedGroup, long joinStamp)
    {
        if (_serverTie.IsAttachedToServer())
            SendJoinEvent(test.ID, test.StrID, (sbyte)calculatedGroup, joinStamp);
        else
            PostponeJoinEvent(test, calculatedGroup, joinStamp);
    }

    public void Initialize() { }

    // Only a registration's player id is read; its own postponed events are rows, not the events it is handed.
    public bool KeepsEvents => false;

    public void HandleEvent(AnalyticsEvent e)
    {
        if (e is not PlayerRegistered registered)
            return;
        _log.Debug("Handling player registration, ID: {0}", registered.assigned_player_id);
        TryFirePostponedEvents();
    }

    /// <summary>
    /// Rows are merged by test id over those already held, the loaded one winning. An attached
    /// player's rows are sent right here, without waiting for a registration.
    /// </summary>
    public void Load(DataGame dataGame)
    {
        foreach (var entry in dataGame.ab_test_join_event_queue)
            _pendingEvents[entry.ab_test_id] = entry;
        _log.Debug("Loaded events count: {0}", _pendingEvents.Count);
        TryFirePostponedEvents();
    }

    public void Save(DataGame dataGame) => dataGame.ab_test_join_event_queue.AddRange(_pendingEvents.Values);

    private void PostponeJoinEvent(ABTestingBase.ABTest test, int group, long joinStamp)
    {
        _log.Debug(
            string.Format(
                "Postponing join event for test {0} ({1}) group {2} at {3}",
                test.ID,
                test.StrID,
                group,
                CoreTimeExtensions.ToDateTimeUTC(joinStamp)
            )
        );
        // Only the stored name is shortened: one of 300 characters is kept as its first 255 plus
        // three dots, while a direct send passes the full name.
        var name = test.StrID.Length > MaxNameLength ? test.StrID[..MaxNameLength] + "..." : test.StrID;
        _pendingEvents[test.ID] = new DataABTestJoinEventQueue
        {
            ab_test_id = test.ID,
            ab_test_name = name,
            ab_group = (sbyte)group,
            join_stamp = joinStamp,
        };
    }

    private void TryFirePostponedEvents()
    {
        // A registration event alone is not enough: while the server tie reports no attachment,
        // the rows stay for a later try.
        if (_pendingEvents.Count == 0 || !_serverTie.IsAttachedToServer())
            return;
        _log.Debug("Postponed join events found: {0}, sending them now", _pendingEvents.Count);
        foreach (var entry in _pendingEvents.Values)
            SendJoinEvent(entry.ab_test_id, entry.ab_test_name, entry.ab_group, entry.join_stamp);
        // Emptied after sending, so that the next Save does not write these rows and a later
        // registration does not send them again.
        _pendingEvents.Clear();
    }

    private void SendJoinEvent(uint testId, string testStrId, sbyte group, long joinStamp)
    {
        _log.Debug(
            string.Format(
                "Sending join event for test {0} ({1}) group {2} at {3}",
                testId,
                testStrId,
                group,
                CoreTimeExtensions.ToDateTimeUTC(joinStamp)
            )
        );
        var e = _analytic.New<AbTestGroup>();
        e.ab_test_id = testId;
        e.ab_test_name = testStrId;
        e.ab_group = group;
        // The time of joining, not of sending, so a postponed event still tells when the player
        // entered the group.
        e.jtime = joinStamp;
        _analytic.Fire(e);
    }
}
