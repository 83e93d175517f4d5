using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.Economy.Shop;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Payments.Shop;

/// <summary>A page of board items sold for in-game currency, with the time until the offers change.</summary>
[HeldBy("UIBillingOfferM2ModelHolder")]
public abstract class UIBillingOfferM2Base : IViewModel
{
    public Property<string> Title { get; } = new();

    public ViewModelList<UIBillingOfferM2Item> Items { get; } = new();

    public Property<string> RefreshInText { get; } = new();

    /// <summary>When the offers change next, in Unix seconds.</summary>
    public Property<long> RefreshTimer { get; } = new();
}

/// <summary>The day's specials of the board's shop, kept up to date with the manager that sells them.</summary>
public sealed class UIBillingDailySpecial : UIBillingOfferM2Base, IDisposable
{
    private readonly ShopDailySpecialManager _manager;

    public UIBillingDailySpecial(
        ConfUIBillingDailySpecialPage page,
        ConfUIBillingLocalization texts,
        ShopDailySpecialManager manager,
        PairsItemHandler? pairs = null,
        IConfigs? configs = null
    )
    {
        _manager = manager;
        Title.Value = page.title;
        RefreshInText.Value = texts.refresh_text;
        _manager.UpdateContentEvent += OnUpdateContent;
        RefreshTimer.Value = _manager.RefreshTime;
        foreach (var item in _manager.Items)
        {
            var model = new UIBillingOfferM2Item(item, texts, pairs, configs);
            model.OnBuyItem += (success, card) => OnBuyItem?.Invoke(success, card);
            Items.Add(model);
        }
    }

    public event Action<bool, Node?>? OnBuyItem;

    private void OnUpdateContent()
    {
        RefreshTimer.Value = _manager.RefreshTime;
        foreach (var item in Items)
            item.UpdateDynamicData();
    }

    /// <summary>Shows every price again after the purse changed, as a purchase from any card changes them all.</summary>
    public void ShowPrices()
    {
        foreach (var item in Items)
            item.ShowPrice();
    }

    public void Dispose() => _manager.UpdateContentEvent -= OnUpdateContent;
}

/// <summary>
/// One daily special: the item, how many are left today, and its price or that it is free. A gem price shows as it
/// would be paid now: the gems, the sea glass that makes up the gems lacking, or the glass alone.
/// </summary>
public sealed class UIBillingOfferM2Item : IViewModel
{
    private readonly ShopDailyOfferItem _item;
    private readonly string _itemsLeftFormat;
    private readonly PriceParts _parts;

    public UIBillingOfferM2Item(
        ShopDailyOfferItem item,
        ConfUIBillingLocalization texts,
        PairsItemHandler? pairs = null,
        IConfigs? configs = null
    )
    {
        _item = item;
        _parts = new PriceParts(pairs, configs);
        Free.Value = item.Price == 0;
        PriceText.Value = item.Price < 1 ? texts.free_text : item.Price.ToString();
        SoldOutText.Value = texts.soldout_text;
        _itemsLeftFormat = texts.items_left_text;
        ItemPrefab.Value = (item.RewardItemConfig as IRewardPrefab)?.GetRewardPrefab() ?? "";
        ItemConfig.Value = item.RewardItemConfig;
        Icon.Value = item.Icon;
        CountText.Value = item.Reward.amount > 1 ? "x" + item.Reward.amount : "";
        UpdateDynamicData();
    }

    public event Action<bool, Node?>? OnBuyItem;

    public Property<string> ItemsLeftText { get; } = new();
    public Property<bool> Free { get; } = new();
    public Property<string> PriceText { get; } = new();
    public Property<bool> SoldOut { get; } = new();
    public Property<string> SoldOutText { get; } = new();
    public Property<string> ItemPrefab { get; } = new();
    public Property<ConfBase> ItemConfig { get; } = new();

    public Property<bool> PaysWhole => _parts.PaysWhole;
    public Property<bool> PaysSplit => _parts.PaysSplit;
    public Property<string> CostIcon => _parts.CostIcon;
    public Property<string> PartFirstText => _parts.PartFirstText;
    public Property<string> PartSecondIcon => _parts.PartSecondIcon;
    public Property<string> PartSecondText => _parts.PartSecondText;

    /// <summary>The item's picture, for the card's image.</summary>
    public Property<string> Icon { get; } = new();

    /// <summary>How many of the item one purchase gives, when more than one.</summary>
    public Property<string> CountText { get; } = new();

    /// <summary>How many of today's stock are taken and the whole stock, for the bar of what is left.</summary>
    public Property<float> Taken { get; } = new();
    public Property<float> Stock { get; } = new();

    public ShopDailyOfferItem Item => _item;

    public void UpdateDynamicData()
    {
        ItemsLeftText.Value = string.Format(_itemsLeftFormat, _item.LeftAmount);
        Stock.Value = _item.MaxUsageAmount;
        Taken.Value = Math.Min(_item.CurrentUsageAmount, _item.MaxUsageAmount);
        SoldOut.Value = _item.SoldOut;
        Free.Value = _item.Price == 0 && !_item.SoldOut;
        ShowPrice();
    }

    /// <summary>Shows the price as it would be paid now; a free offer shows its word for free instead.</summary>
    public void ShowPrice()
    {
        var paid = _item.Price > 0;
        var split = _parts.Show(_item.PriceItem, paid);
        if (paid)
            PriceText.Value = split.First.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The card's button: buys the item once, if it can be had.</summary>
    [BindableMethod]
    public void OnClick_ReceiveButton(Node card)
    {
        var success = _item.TryReceiveItem();
        OnBuyItem?.Invoke(success, card);
        if (success)
            UpdateDynamicData();
    }
}
