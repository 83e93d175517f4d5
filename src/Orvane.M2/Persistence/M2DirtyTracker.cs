/*
 * Weighs board changes and decides when they are worth a save. The callbacks add weight and note
 * the time; ShouldTrigger, polled by the owner, compares both with the limits set at construction.
 * A positive answer has already cleared the count, so the caller must save then.
 */
namespace Orvane.M2;

/// <summary>Counts board changes and says when a local save is due: after a burst, after a pause, never too often.</summary>
public class M2DirtyTracker
    : IM2MovedDelegate,
        IM2SwappedDelegate,
        IM2MergedDelegate,
        IM2SpawnedDelegate,
        IM2DeletedDelegate
{
    private readonly Func<float> _now;
    private readonly int _triggerThreshold;
    private readonly float _inactivityTimeout;
    private readonly float _minSaveInterval;
    private int _accumulatedChanges;
    private float _lastChangeTime;
    private float _lastSaveTime;
    private bool _isSaveCooldownActive;

    /// <param name="now">The frame clock, in seconds since the game started.</param>
    public M2DirtyTracker(int triggerThreshold, float inactivityTimeout, float minSaveInterval, Func<float> now)
    {
        _now = now;
        // A threshold below 1 falls back to 5, which one merge (2) and one deletion (3) reach
        // together.
        _triggerThreshold = triggerThreshold < 1 ? 5 : triggerThreshold;
        _inactivityTimeout = Math.Max(0, inactivityTimeout);
        _minSaveInterval = Math.Max(0, minSaveInterval);
        _lastChangeTime = now();
        _lastSaveTime = -_minSaveInterval;
    }

    public int AccumulatedChanges => _accumulatedChanges;

    public void OnM2Merged(M2Pos from, M2Pos to) => Count(2);

    public void OnM2Moved(M2Pos from, M2Pos to) => Count(1);

    public void OnM2Swapped(M2Pos from, M2Pos to) => Count(1);

    public void OnM2Spawned(M2Pos from, M2Pos to) => Count(1);

    public void OnM2Deleted(M2Pos pos) => Count(3);

    public void AddChanges(int count)
    {
        if (count >= 1)
            Count(count);
    }

    public bool ShouldTrigger()
    {
        var now = _now();
        if (_isSaveCooldownActive)
        {
            // Changes made during the wait stay counted and are judged once the interval has
            // passed.
            if (now - _lastSaveTime < _minSaveInterval)
                return false;
            _isSaveCooldownActive = false;
        }
        if (_accumulatedChanges == 0)
            return false;
        // Either enough weight or a long enough pause will do; a timeout of 0 turns the pause rule
        // off.
        var due =
            _accumulatedChanges >= _triggerThreshold
            || (_inactivityTimeout > 0 && now - _lastChangeTime >= _inactivityTimeout);
        if (!due)
            return false;
        Trigger();
        return true;
    }

    public void Trigger()
    {
        _accumulatedChanges = 0;
        _lastSaveTime = _now();
        _isSaveCooldownActive = _minSaveInterval > 0;
    }

    /// <summary>
    /// Forgets the changes without starting the wait between saves, which Trigger does.
    /// </summary>
    public void Reset() => _accumulatedChanges = 0;

    private void Count(int weight)
    {
        _accumulatedChanges += weight;
        _lastChangeTime = _now();
    }
}
