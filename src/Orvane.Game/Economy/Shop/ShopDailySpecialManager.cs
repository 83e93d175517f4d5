using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Shell;
using Orvane.Game.Tutorial;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Economy.Shop;

/// <summary>
/// The shop's daily special offers: refreshes them once a day at the configured time, keeps how often each was
/// taken in the player state, and tells the shop page and button about every change.
/// </summary>
public sealed partial class ShopDailySpecialManager : IPersistent<DataGame>, IUpdateDelegate, IDisposable
{
    public const string CONFIG_PATH = "@shop/shop_daily_special";
    public const uint SHOP_BUTTON_TUTORIAL = 172287127;
    public const uint SHOP_DAILY_SPECIAL_TUTORIAL = 77540905;

    private readonly UpdateManager _updateManager;
    private readonly Func<TutorialManager?> _tutorialManager;
    private readonly IFactory? _factory;
    private readonly IConfigs _configs;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly TimeManager _timeManager;
    private readonly List<ShopDailyOfferItem> _items = [];
    private readonly List<DataItemsShopM2Item> _savedRows = [];

    public ShopDailySpecialManager(
        IConfigs configs,
        ITimeProvider time,
        IEconomics economics,
        Analytic analytic,
        UpdateManager updateManager,
        Func<EnumWallClockMode> wallClockMode,
        Func<TutorialManager?>? tutorialManager = null,
        IFactory? factory = null
    )
    {
        _configs = configs;
        _economics = economics;
        _analytic = analytic;
        _factory = factory;
        _tutorialManager = tutorialManager ?? (() => null);
        _updateManager = updateManager;
        _updateManager.Add(this);
        var conf = configs.Find<ConfShopDailySpecial>(CONFIG_PATH)
            ?? throw new InvalidOperationException("Invalid config: " + CONFIG_PATH);
        foreach (var item in conf.items)
            _items.Add(MakeDailyOfferItem(item));
        _timeManager = new TimeManager(time, wallClockMode, conf);
    }

    /// <summary>Raised whenever the offers or their state changed.</summary>
    public event Action? UpdateContentEvent;

    public IReadOnlyList<ShopDailyOfferItem> Items => _items;

    public long RefreshTime => _timeManager.RefreshTime;

    /// <summary>Some free offer can still be taken today.</summary>
    public bool HasDailyBonus { get; private set; }

    public void UpdateContent()
    {
        UpdateDailyBonusStatus();
        UpdateContentEvent?.Invoke();
    }

    public void Update()
    {
        if (_timeManager.CheckTimeToRefresh())
            RefreshDailyShop();
    }

    public void Load(DataGame dataGame)
    {
        var saved = dataGame.shop_daily_special;
        _timeManager.Load(saved);
        foreach (var row in saved.items ?? [])
        foreach (var offer in _items)
            if (offer.ItemId == row.proto_id)
                offer.CurrentUsageAmount = (int)row.buy_amount;
        UpdateDailyBonusStatus();
    }

    public void Save(DataGame dataGame)
    {
        // The state's own empty list, as a state being filled has, takes the rows; otherwise a new one does.
        var items = dataGame.shop_daily_special.items is { Count: 0 } empty ? empty : [];
        // An offer whose row still says what it holds hands out that row again; a changed one gets a new row, as an
        // earlier state may still hold the old.
        if (_savedRows.Count > _items.Count)
            _savedRows.RemoveRange(_items.Count, _savedRows.Count - _items.Count);
        for (var i = 0; i < _items.Count; i++)
        {
            var offer = _items[i];
            var bought = (uint)offer.CurrentUsageAmount;
            if (i == _savedRows.Count)
                _savedRows.Add(null!);
            if (_savedRows[i] is not { } row || row.proto_id != offer.ItemId || row.buy_amount != bought)
                _savedRows[i] = row = new DataItemsShopM2Item { proto_id = offer.ItemId, buy_amount = bought };
            items.Add(row);
        }
        var saved = new DataItemsShopDailySpecial
        {
            player_id = 0,
            special_seen = false,
            items = items,
        };
        _timeManager.Save(ref saved);
        dataGame.shop_daily_special = saved;
    }

    public void Dispose() => _updateManager.Remove(this);

    private ShopDailyOfferItem MakeDailyOfferItem(ConfShopDailySpecialItem item)
    {
        var offer = new ShopDailyOfferItem(item, _configs, _economics, _analytic, _factory);
        offer.OnReceive += OnReceiveHandler;
        return offer;
    }

    /// <summary>Taking any offer completes the two shop tutorials and refreshes the page and the button.</summary>
    private void OnReceiveHandler()
    {
        if (_tutorialManager() is { } tutorials)
        {
            tutorials.Complete(SHOP_BUTTON_TUTORIAL);
            tutorials.Complete(SHOP_DAILY_SPECIAL_TUTORIAL);
        }
        UpdateContent();
    }

    private void RefreshDailyShop()
    {
        _timeManager.CalculateNewRefreshTime();
        foreach (var offer in _items)
            offer.CurrentUsageAmount = 0;
        UpdateContent();
    }

    private void UpdateDailyBonusStatus() => HasDailyBonus = _items.Exists(o => o.Price <= 0 && !o.SoldOut);
}
