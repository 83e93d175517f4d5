/*
 * Keeps a queue of timed sources for one mode and starts a waiting one only when none is running.
 * Update drives it: it drops expired sources, starts the next, creates the mode object and
 * disposes it once nothing runs. ShowM2 and CloseM2 attach and detach the board without touching
 * the queue, so time goes on while the board is closed. Subclasses supply the mode through GetMode
 * and CreateMode and react through the On hooks.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Runs the queued sources of one board mode one at a time and keeps the mode object while any runs.</summary>
public abstract class M2BaseModeManager(
    IConfigs configs,
    ITimeProvider time,
    ConfM2E confM2E,
    M2RandomGenerator m2Random
) : IDisposable
{
    private readonly List<M2ModeSource> _list = [];
    private IM2Mode? _m2Mode;
    private M2E? _m2E;
    private M2GeneratorModule? _generatorModule;
    private M2SegmentFilter<ConfM2MidasModeSegment>? _segmentFilter;

    protected IConfigs Configs { get; } = configs;

    protected M2RandomGenerator Random { get; } = m2Random;

    protected M2MergeRule MergeRule { get; } = new(configs, confM2E);

    public IReadOnlyList<M2ModeSource> List => _list;

    protected IM2Mode? Mode => _m2Mode;

    public virtual EnumM2Mode GetMode() => EnumM2Mode.None;

    protected virtual IM2Mode? CreateMode() => null;

    protected virtual void OnAdd(M2ModeSource source) { }

    protected virtual void OnExtend(M2ModeSource source, uint duration) { }

    protected virtual void OnCompleteAll() { }

    public void Add(uint id, EnumM2ModeSource source, uint duration)
    {
        var item = new M2ModeSource(id, source, time.CurrentTimeStamp, duration, 0);
        _list.Add(item);
        OnAdd(item);
        // A source added to an empty queue starts at once; others wait their turn. OnAdd has
        // already run by then, so its effects are in place before the mode object is created.
        if (_list.Count == 1)
            Update();
    }

    public void Extend(M2ModeSource source, uint duration)
    {
        source.Extend(duration);
        OnExtend(source, duration);
    }

    /// <summary>
    /// Expiry needs EndTime below the clock, so the source leaves the queue at the first Update
    /// after the time has moved on.
    /// </summary>
    public void Stop(M2ModeSource source) => source.EndTime = time.CurrentTimeStamp;

    public M2ModeSource? Find(EnumM2ModeSource source) => _list.FirstOrDefault(s => s.Source == source);

    public void Update()
    {
        var removed = false;
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _list.Count - 1; i >= 0; i--)
        {
            if (_list[i].StartTime > 0 && _list[i].EndTime < time.CurrentTimeStamp)
            {
                _list.RemoveAt(i);
                removed = true;
            }
        }
        // The next source starts before the check for an idle queue below, so the mode object
        // survives a handover. With two sources of 60, the first started at 100, an Update at 161
        // removes it, runs the second until 221 and keeps the mode.
        if (_list.Count > 0 && (removed || _m2Mode is null))
            TryStartItem();
        TryCreateMode();
        if (removed && !HasRunningItem())
        {
            RemoveMode();
            OnCompleteAll();
        }
    }

    // Asked every frame, so a plain loop rather than a predicate that captures the clock.
    public bool HasRunningItem()
    {
        var now = time.CurrentTimeStamp;
        foreach (var s in _list)
            if (s.StartTime > 0 && s.EndTime >= now)
                return true;
        return false;
    }

    public void TryStartItem()
    {
        if (!HasRunningItem())
            _list.FirstOrDefault(s => s.StartTime <= 0)?.TryStart(time.CurrentTimeStamp);
    }

    public void TryCreateMode()
    {
        if (_m2Mode is not null || !HasRunningItem())
            return;
        _m2Mode = CreateMode();
        // Hands over what ShowM2 remembered, because a source can start while a board is already
        // shown.
        _m2Mode?.SetM2E(_m2E, _generatorModule, _segmentFilter);
    }

    public void RemoveMode()
    {
        _m2Mode?.Dispose();
        _m2Mode = null;
    }

    public void ShowM2(
        M2E m2e,
        M2GeneratorModule generatorModule,
        M2SegmentFilter<ConfM2MidasModeSegment>? segmentFilter
    )
    {
        _m2E = m2e;
        _generatorModule = generatorModule;
        _segmentFilter = segmentFilter;
        _m2Mode?.SetM2E(m2e, generatorModule, segmentFilter);
    }

    public void CloseM2()
    {
        _m2E = null;
        _generatorModule = null;
        _m2Mode?.SetM2E(null, null, null);
    }

    public virtual void Load(DataGame data)
    {
        // Fills the list directly instead of through Add, so OnAdd does not run again for saved
        // sources. The mode object follows at the next Update.
        _list.Clear();
        foreach (var row in data.m2_modes)
            if (row.mode == GetMode())
                _list.Add(new M2ModeSource(row.id, row.source, row.ctime, row.duration, row.stime));
    }

    public virtual void Save(DataGame data)
    {
        // Only appends, since the table also holds the rows of other modes; M2ModesManager.Save
        // clears it beforehand.
        foreach (var s in _list)
            data.m2_modes.Add(
                new DataM2Mode
                {
                    id = s.Id,
                    mode = GetMode(),
                    source = s.Source,
                    ctime = s.CreateTime,
                    stime = s.StartTime,
                    duration = s.Duration,
                }
            );
    }

    public void Dispose()
    {
        RemoveMode();
        _m2E = null;
    }
}
