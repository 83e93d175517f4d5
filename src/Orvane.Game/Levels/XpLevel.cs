using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Board.Hints;
using Orvane.Game.Economy;
using Orvane.Game.Economy.Stats;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Levels;

/// <summary>
/// The player's level: level and experience are two inventory items, and whenever experience covers the next
/// level's price that level opens, spending the price and granting its rewards in one transaction, as often as the
/// experience allows.
/// </summary>
public sealed class XpLevel
    : IViewModel,
        IPlayerLevel,
        IM2PlayerLevel,
        IInventoryNotifier,
        IPersistent<DataGame>,
        IAnalyticsDataProvider,
        IDisposable
{
    public Property<long> CurLevel { get; } = new();
    public Property<long> CurXP { get; } = new();
    public Property<long> OpeningPriceXP { get; } = new();
    public Property<float> VisibleXPPercent { get; } = new();

    private readonly ConfXPLevels _conf;
    private readonly IGameInventoryNotifier _notifier;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly GlobalCumulStatsListener? _globalCumulStats;
    private bool _lock;
    private bool _loaded;
    private bool _disposed;

    public XpLevel(
        ConfXPLevels conf,
        IGameInventoryNotifier notifier,
        IEconomics economics,
        Analytic analytic,
        GlobalCumulStatsListener? globalCumulStats = null
    )
    {
        _conf = conf;
        _notifier = notifier;
        _economics = economics;
        _analytic = analytic;
        _globalCumulStats = globalCumulStats;
        notifier.AddHandler(this);
        analytic.AddDataProvider(this);
    }

    public event Action<long, IReadOnlyList<ItemAmount>>? OnNewLevel;

    public long CurrentLevel => _economics.Amount(_conf.level_id);

    public ConfXPLevels Conf => _conf;

    /// <summary>A new game: the first levels open, and the first level's totals count from here.</summary>
    public void Setup()
    {
        TryOpenNextLevel();
        _globalCumulStats?.Init(EnumCumulStatsKey.XP_LEVEL, false);
    }

    public void Load(DataGame dataGame)
    {
        _loaded = true;
        TryOpenNextLevel();
    }

    public void Save(DataGame dataGame) { }

    public void SyncVisibleXPPercent() =>
        VisibleXPPercent.Value = OpeningPriceXP.Value == 0 ? 0 : (float)CurXP.Value / OpeningPriceXP.Value;

    public List<ItemAmount>? GetRewardsForNextLevel() => GetRewardsForNextLevel(CurLevel.Value + 1);

    public List<ItemAmount>? GetRewardsForNextLevel(long level) => FindConf(level)?.opening_rewards;

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner) => OnInventoryChange(protoId);

    public void OnInventorySpend(uint protoId, long diff, IInventory owner) => OnInventoryChange(protoId);

    /// <summary>Stamps the level on every rich analytics event.</summary>
    public void HandleEvent(AnalyticsEvent e)
    {
        if (!_disposed && e is AnalyticsRichEvent rich)
            rich.xp_level = (uint)CurrentLevel;
    }

    public void Dispose()
    {
        _notifier.RemoveHandler(this);
        _analytic.RemoveDataProvider(this);
        _disposed = true;
    }

    private void OnInventoryChange(uint protoId)
    {
        if (_loaded && !_disposed && (protoId == _conf.level_id || protoId == _conf.xp_id))
            TryOpenNextLevel();
    }

    private ConfXPLevel? FindConf(long level) => _conf.items.FirstOrDefault(i => i.level == level);

    /// <summary>Opens levels one at a time while the experience covers the next price.</summary>
    private void TryOpenNextLevel()
    {
        while (!_disposed && _loaded && !_lock && OpenNextLevel()) { }
    }

    private bool OpenNextLevel()
    {
        var level = _economics.Amount(_conf.level_id);
        var xp = _economics.Amount(_conf.xp_id);
        CurLevel.Value = level;
        CurXP.Value = xp;
        if (FindConf(level + 1) is not { } next)
        {
            OpeningPriceXP.Value = 0;
            return false;
        }
        OpeningPriceXP.Value = next.opening_price_xp;
        if (xp < next.opening_price_xp)
            return false;
        using var context = _analytic.BeginEconomics<EventOpenNextXpLevel>();
        _lock = true;
        try
        {
            using var transaction = _economics.GetContext(context);
            // The balance was checked above: the price is there to spend.
            transaction.Spend(_conf.xp_id, next.opening_price_xp);
            transaction.Add(_conf.level_id, 1);
            foreach (var reward in next.opening_rewards)
                transaction.Add(reward.proto_id, reward.amount);
            if (level + 1 >= 2)
            {
                OnNewLevel?.Invoke(level + 1, next.opening_rewards);
                // The totals of the level just left, after what the new level's listeners report.
                _globalCumulStats?.SendAndResetWithInit(EnumCumulStatsKey.XP_LEVEL, level, 0, 0);
            }
        }
        finally
        {
            _lock = false;
        }
        return true;
    }
}
