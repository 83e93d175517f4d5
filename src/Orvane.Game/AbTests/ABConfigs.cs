/*
 * Sits in front of another IConfigs and keeps its records in step with the player's test groups. A
 * record returned by Find is indexed under the tests it has values for, then matched against the
 * groups known so far; an ABTestEvent records the new group and revisits the records indexed under
 * that test. So the two may come in either order: a group announced first waits for the lookup, a
 * record found first waits for the announcement. The constructor subscribes to the event bus, and
 * Dispose ends that subscription.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.AbTests;

/// <summary>
/// The game's configuration lookup: every record found is rewritten in place with the values of the player's
/// A/B test group, and an announced group rewrites the records that have values for it.
/// </summary>
public sealed class ABConfigs : IConfigs, IDisposable
{
    private static readonly TaggedLogger _log = new("ABConfigs", true);

    /// <summary>
    /// Keyed by reference, since the state tracked belongs to one record instance; two instances
    /// that compare equal get their own entries.
    /// </summary>
    private readonly Dictionary<IABTestableConfig, IReadOnlyList<IConfigABTestSpec>> _cacheList = new(
        ReferenceEqualityComparer.Instance
    );
    private readonly Dictionary<uint, int> _abTest2Group = [];
    private readonly Dictionary<uint, List<IABTestableConfig>> _abTest2Conf = [];
    private bool _disposed;

    public ABConfigs(IConfigs configs)
    {
        Configs = configs;
        EventBus.Subscribe<ABTestEvent>(UpdateABTest);
    }

    public IConfigs Configs { get; }

    public bool EntryExists(uint id) => Configs.EntryExists(id);

    public T? Find<T>(uint id)
        where T : class => SetupABTest(Configs.Find<T>(id));

    public T? Find<T>(string strid)
        where T : class => SetupABTest(Configs.Find<T>(strid));

    /// <summary>The plain records, neither registered nor rewritten.</summary>
    public IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
        where T : class => Configs.FindAll<T>(filter);

    /// <summary>
    /// The same ApplyOverrideTo call serves for applying and for reverting; flag alone tells the
    /// two apart, marking both the spec and the record.
    /// </summary>
    public static void ApplyOverrides(IABTestableConfig record, IConfigABTestSpec entry, bool flag)
    {
        entry.ApplyOverrideTo(record);
        entry.SetCurrent(flag);
        record.SetAbTestFlag(flag);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        EventBus.Unsubscribe<ABTestEvent>(UpdateABTest);
    }

    private T? SetupABTest<T>(T? record)
        where T : class
    {
        if (record is not IABTestableConfig testable || record is not ConfBase conf)
            return record;
        if (!_cacheList.ContainsKey(testable))
        {
            var entries = testable.GetABTests();
            _log.Debug("Cached {0}:{1}", record.GetType().Name, conf.strid);
            foreach (var entry in entries)
            {
                if (!_abTest2Conf.TryGetValue(entry.GetAbTest(), out var records))
                    _abTest2Conf[entry.GetAbTest()] = records = [];
                if (!records.Contains(testable))
                    records.Add(testable);
            }
            _cacheList[testable] = entries;
        }
        TryApplyOverrides(testable, force: false);
        return record;
    }

    private void TryApplyOverrides(IABTestableConfig record, bool force)
    {
        if (record is not ConfBase conf || !_cacheList.TryGetValue(record, out var entries))
            return;
        // Reverting comes first, because the flag left by the old group would stop the new one
        // from applying. With group 0 applied and group 1 announced, the spec for 0 is stale and
        // reverted, then the spec for 1 matches. A plain lookup passes force as false and leaves
        // an applied record alone.
        if (force && record.GetAbTestFlag())
        {
            var stale = entries.FirstOrDefault(e => e.GetCurrent() && e.GetGroup() != GroupOf(e.GetAbTest()));
            if (stale is not null)
            {
                _log.Debug(
                    string.Format(
                        "{0}:{1} revert from {2} {3}",
                        record.GetType().Name,
                        conf.strid,
                        stale.GetAbTest(),
                        stale.GetGroup()
                    )
                );
                ApplyOverrides(record, stale, false);
            }
        }
        if (record.GetAbTestFlag())
            return;
        var match = entries.FirstOrDefault(e => !e.GetCurrent() && e.GetGroup() == GroupOf(e.GetAbTest()));
        if (match is null)
            return;
        _log.Debug(
            string.Format(
                "{0}:{1} apply from {2} {3}",
                record.GetType().Name,
                conf.strid,
                match.GetAbTest(),
                match.GetGroup()
            )
        );
        ApplyOverrides(record, match, true);
    }

    private int GroupOf(uint test) => _abTest2Group.GetOr(test, -1);

    private void UpdateABTest(ABTestEvent e)
    {
        // A test not heard of yet already counts as -1 in GroupOf, so a first -1 changes nothing;
        // a -1 after a real group goes on and reverts.
        if (!_abTest2Group.ContainsKey(e.ABTestID) && e.Group == -1)
            return;
        _abTest2Group[e.ABTestID] = e.Group;
        if (!_abTest2Conf.TryGetValue(e.ABTestID, out var records))
            return;
        using (new ProfilingTimer(string.Format("[ABConfigs] Update configs for {0}", e.ABTestID)))
        {
            // A copy is walked, so a record registered under this test meanwhile can't break the
            // loop.
            foreach (var record in records.ToList())
                TryApplyOverrides(record, force: true);
            EventBus.Fire(new ABConfigsUpdateEvent());
        }
    }
}
