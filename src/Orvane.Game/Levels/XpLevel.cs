using Orvane.Game.Economy;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Levels;

/// <summary>
/// The player's level: level and experience are two inventory items, and whenever experience covers the next
/// level's price that level opens, spending the price and granting its rewards, as often as the experience allows.
/// </summary>
public sealed class XpLevel : IViewModel, IPlayerLevel, IInventoryNotifier, IPersistent<DataGame>, IDisposable
{
    public readonly Property<long> CurLevel = new();
    public readonly Property<long> CurXP = new();
    public readonly Property<long> OpeningPriceXP = new();
    public readonly Property<float> VisibleXPPercent = new();

    private readonly ConfXPLevels _conf;
    private readonly IGameInventoryNotifier _notifier;
    private readonly IInventory _inventory;
    private bool _lock;
    private bool _loaded;
    private bool _disposed;

    public XpLevel(ConfXPLevels conf, IGameInventoryNotifier notifier, IInventory inventory)
    {
        _conf = conf;
        _notifier = notifier;
        _inventory = inventory;
        notifier.AddHandler(this);
    }

    public event Action<long, IReadOnlyList<ItemAmount>>? OnNewLevel;

    public long CurrentLevel => _inventory.Amount(_conf.level_id);

    public ConfXPLevels Conf => _conf;

    public void Setup() => TryOpenNextLevel();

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

    public void Dispose()
    {
        _notifier.RemoveHandler(this);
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
        var level = _inventory.Amount(_conf.level_id);
        var xp = _inventory.Amount(_conf.xp_id);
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
        _lock = true;
        try
        {
            _inventory.Spend(_conf.xp_id, next.opening_price_xp);
            _inventory.Add(_conf.level_id, 1);
            foreach (var reward in next.opening_rewards)
                _inventory.Add(reward.proto_id, reward.amount);
            if (level + 1 >= 2)
                OnNewLevel?.Invoke(level + 1, next.opening_rewards);
        }
        finally
        {
            _lock = false;
        }
        return true;
    }
}
