using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Payments;
using Orvane.Game.UIComponents;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Economy.Shop;

/// <summary>One daily offer of the shop: a reward for a price, or free, a number of times a day.</summary>
public sealed class ShopDailyOfferItem
{
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly ItemAmount _itemAmount;
    private readonly ItemAmount _price;
    private readonly int _maxUsageAmount;
    private readonly IFactory? _factory;

    public ShopDailyOfferItem(
        ConfShopDailySpecialItem conf,
        IConfigs configs,
        IEconomics economics,
        Analytic analytic,
        IFactory? factory = null
    )
    {
        _factory = factory;
        _economics = economics;
        _analytic = analytic;
        _itemAmount = conf.item;
        _price = conf.price;
        _maxUsageAmount = (int)conf.max_usage;
        RewardItemConfig = configs.Get<ConfBase>(conf.item.proto_id);
        Icon = (RewardItemConfig as IIconHolder)?.GetIcon() ?? "";
    }

    /// <summary>Raised after every successful purchase.</summary>
    public event Action? OnReceive;

    public ItemAmount Reward => _itemAmount;

    public uint ItemId => _itemAmount.proto_id;

    public ConfBase RewardItemConfig { get; }

    public string Icon { get; }

    public ItemAmount PriceItem => _price;

    public int Price => _price.proto_id == 0 ? 0 : (int)_price.amount;

    public int CurrentUsageAmount { get; set; }

    /// <summary>How many times a day the offer can be had.</summary>
    public int MaxUsageAmount => _maxUsageAmount;

    public int LeftAmount => _maxUsageAmount - CurrentUsageAmount;

    public bool SoldOut => CurrentUsageAmount >= _maxUsageAmount;

    /// <summary>Buys or takes the offer once; false, and nothing changes, when it is sold out or the price is out of reach.</summary>
    public bool TryReceiveItem()
    {
        // The limit is kept here, not left to the card: a free offer must not be taken without end.
        if (SoldOut)
            return false;
        if (_price.proto_id != 0 && !_economics.CanSpend(_price.proto_id, _price.amount))
            return false;
        using var info = _analytic.BeginEconomics<ShopDailySpecial>();
        if (Price < 1)
            info.Evt.economics_context = EnumContext.FreeShopSpecial;
        using var transaction = _economics.GetContext(info);
        // A price refused after the check buys nothing: the offer is not given for free.
        if (_price.proto_id != 0 && !transaction.Spend(_price.proto_id, _price.amount))
            return false;
        transaction.Add(_itemAmount.proto_id, _itemAmount.amount);
        CurrentUsageAmount++;
        ShowReward();
        OnReceive?.Invoke();
        return true;
    }

    /// <summary>The title of the reward window of an offer taken for free: nothing was bought, so nothing is thanked for.</summary>
    public const string FreeRewardTitle = "A free gift for you!";

    /// <summary>The reward window of a purchase, for the one reward; the reward lands without flying icons.</summary>
    private void ShowReward()
    {
        if (_factory is null)
            return;
        var builder = BillingRewardHandler.GetRewardBuilder([_itemAmount], _factory);
        if (Price < 1)
            builder = builder.WithTitle(FreeRewardTitle);
        builder.WithFlyingRewards(false).ShowSequence(null).StartPlayback(null);
    }
}
