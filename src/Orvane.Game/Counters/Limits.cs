/*
 * Keeps a list of counters and a map of their configuration by kind, and changes, reads or drops a
 * counter by its id. Init fills the map and must run before Load, which checks saved rows against
 * it. Add drops expired counters first, then clamps and stores the new value. The time comes from
 * the caller as a stamp, in the same unit as the configured ttl.
 */
using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Counters;

/// <summary>
/// Small counters that expire after a configured time (ads watched today in a placement, nickname changes), capped
/// per kind by "@limits" and kept in the player state.
/// </summary>
public class Limits : IPersistent<DataGame>
{
    public const string ConfPath = "@limits";

    private readonly List<Limit> _limits = [];
    private readonly Dictionary<EnumLimit, ConfLimit> _confToMap = [];

    public Limits(ConfLimits conf) => Init(conf);

    /// <summary>The counters, oldest first.</summary>
    public IReadOnlyList<Limit> All => _limits;

    /// <summary>
    /// Also empties the counters, so a later call loses their values unless Load follows. A kind
    /// listed twice in the configuration makes the map throw.
    /// </summary>
    public void Init(ConfLimits conf)
    {
        _limits.Clear();
        _confToMap.Clear();
        foreach (var item in conf.items)
            _confToMap.Add(item.id, item);
    }

    public ConfLimit? TryGetConf(LimitId id) => _confToMap.GetValueOrDefault(id.Limit);

    public ConfLimit EnsureConf(LimitId id)
    {
        var conf = TryGetConf(id);
        Error.Verify(conf is not null, "Bad conf: " + id);
        return conf!;
    }

    public bool TryGetLimit(LimitId id, out Limit res)
    {
        foreach (var limit in _limits)
            if (limit.ID.IsEqual(id))
            {
                res = limit;
                return true;
            }
        res = default;
        return false;
    }

    /// <summary>
    /// Reading takes no stamp and expires nothing: an old counter still answers until Add or
    /// RemoveAllExpired runs.
    /// </summary>
    public long TryGetValue(LimitId id) => TryGetLimit(id, out var limit) ? limit.Value : 0;

    public long GetCreationTime(LimitId id) => TryGetLimit(id, out var limit) ? limit.Mtime : 0;

    /// <summary>Adds to a counter, clamped to 0..max; a new counter starts its time to live at <paramref name="stamp"/>.</summary>
    public long Add(LimitId id, long delta, long stamp)
    {
        // Expired counters go first, so that an old value is not added to and the new counter gets
        // a fresh Mtime.
        RemoveAllExpired(stamp);
        var conf = EnsureConf(id);
        var exists = TryGetLimit(id, out var limit);
        if (exists)
            delta += limit.Value;
        // With max 5 and 4 held, adding 3 gives 7 and stores 5; adding -6 gives -2 and stores 0.
        var result = Math.Min(Math.Max(delta, 0), conf.max);
        if (exists)
        {
            limit.Value = result;
            // Mtime stays as it was, so further additions do not prolong the counter's life.
            Replace(limit);
        }
        else
            _limits.Add(
                new Limit
                {
                    ID = id,
                    Value = result,
                    Mtime = stamp,
                }
            );
        return result;
    }

    public long Inc(LimitId id, long stamp) => Add(id, 1, stamp);

    public void Replace(Limit newLm)
    {
        for (var i = 0; i < _limits.Count; i++)
            if (_limits[i].ID.IsEqual(newLm.ID))
                _limits[i] = newLm;
    }

    public void Remove(LimitId id) => _limits.RemoveAll(l => l.ID.IsEqual(id));

    /// <summary>Drops counters of unconfigured kinds and those older than their kind's time to live.</summary>
    public void RemoveAllExpired(long stamp)
    {
        // Runs backwards because RemoveAt shifts later entries down, and a forward pass would skip
        // one.
        for (var i = _limits.Count - 1; i >= 0; i--)
            if (IsExpired(_limits[i], stamp))
                _limits.RemoveAt(i);
    }

    public virtual void Load(DataGame dataGame)
    {
        _limits.Clear();
        foreach (var row in dataGame.limits)
        {
            var limit = new Limit();
            limit.SetData(row);
            if (TryGetConf(limit.ID) is not null)
                _limits.Add(limit);
        }
    }

    public virtual void Save(DataGame dataGame)
    {
        dataGame.limits.Clear();
        foreach (var limit in _limits)
            dataGame.limits.Add(limit.GetData());
    }

    private bool IsExpired(Limit limit, long stamp)
    {
        if (TryGetConf(limit.ID) is not { } conf)
            return true;
        // A ttl of -1 or 0 means no expiry. With ttl 60 and Mtime 100 the counter stays at 160 and
        // goes at 161.
        return conf.auto_removed && conf.ttl != -1 && conf.ttl != 0 && stamp - limit.Mtime > conf.ttl;
    }
}
