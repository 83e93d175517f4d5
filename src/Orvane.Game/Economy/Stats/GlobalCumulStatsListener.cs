using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Economy.Stats;

/// <summary>
/// Keeps one row of counters per progress milestone, saves them with the player state and reports a row as a
/// cumulative stats event when its milestone is reached.
/// </summary>
public sealed class GlobalCumulStatsListener : ICumulStatsListener, IDisposable, IPersistent<DataGame>
{
    private static readonly EnumCumulStatsKey[] Keys = Enum.GetValues<EnumCumulStatsKey>();

    private readonly CumulStatsManager _cumulStatsManager;
    private readonly Analytic _analytic;
    private readonly CumulStatsAccessor _accessor = new();

    // Keyed through a comparer of its own: the default comparer of an enum, as compiled ahead of time, boxes both keys
    // on every look-up, which cost the minute's autosave its only garbage.
    private readonly Dictionary<EnumCumulStatsKey, DataCumulStats> _key2Data = new(KeyComparer.Instance);

    private sealed class KeyComparer : IEqualityComparer<EnumCumulStatsKey>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals(EnumCumulStatsKey x, EnumCumulStatsKey y) => x == y;

        public int GetHashCode(EnumCumulStatsKey key) => (int)key;
    }

    public GlobalCumulStatsListener(CumulStatsManager manager, Analytic analytic)
    {
        _cumulStatsManager = manager;
        _analytic = analytic;
        foreach (var key in Keys)
            Reset(key);
    }

    /// <summary>A new player counts the experience level and the location from the first moment, this session not included.</summary>
    public static void StartNewGame(DataGame state)
    {
        foreach (var key in new[] { EnumCumulStatsKey.XP_LEVEL, EnumCumulStatsKey.LOCATION })
            state.cumul_stats.Add(new DataCumulStats { key = key, is_init = true });
    }

    public IReadOnlyDictionary<EnumCumulStatsKey, DataCumulStats> Key2Data => _key2Data;

    public void Init()
    {
        _cumulStatsManager.AddListener(this);
        foreach (var key in Keys)
            Reset(key);
    }

    public void Reset(EnumCumulStatsKey key) => _key2Data[key] = new DataCumulStats { key = key };

    /// <summary>Starts counting a key afresh.</summary>
    public void Init(EnumCumulStatsKey key, bool incSessionCounter)
    {
        Reset(key);
        var row = _key2Data[key];
        _accessor.Init(ref row, incSessionCounter);
        _key2Data[key] = row;
    }

    /// <summary>Reports a key's counters at its milestone and starts the next period with this session counted.</summary>
    public void SendAndResetWithInit(EnumCumulStatsKey key, long eventNum, long chapterQuestsAmount, long chapterCost)
    {
        if (!_key2Data.TryGetValue(key, out var row))
            return;
        var e = _analytic.New<CumulStats>();
        _accessor.FillEvent(row, e);
        e.event_type = key;
        e.event_num = eventNum;
        e.chapter_quest_amount = chapterQuestsAmount;
        e.chapter_cost = chapterCost;
        _analytic.Fire(e);
        Reset(key);
        Init(key, true);
    }

    public void Notify(EnumCumulStatType statType, long value)
    {
        foreach (var key in Keys)
        {
            var row = _key2Data[key];
            _accessor.Notify(ref row, statType, value);
            _key2Data[key] = row;
        }
    }

    public void Notify(EnumCumulStatType statType, double value)
    {
        foreach (var key in Keys)
        {
            var row = _key2Data[key];
            _accessor.Notify(ref row, statType, value);
            _key2Data[key] = row;
        }
    }

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.cumul_stats)
            _key2Data[row.key] = row;
    }

    private readonly KeptRows<DataCumulStats> _saved = new();

    public void Save(DataGame dataGame)
    {
        var rows = _saved.Start();
        foreach (var key in Keys)
            rows.Add(_key2Data[key]);
        dataGame.cumul_stats = _saved.Take(dataGame.cumul_stats);
    }

    public void Dispose() => _cumulStatsManager.RemoveListener(this);
}
