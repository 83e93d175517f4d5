using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Ads;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.EnergyShop;

/// <summary>
/// The energy shop's view model: the pack on offer at the current price step and its price; buying spends the price,
/// grants the pack and closes. A price in gems that the gems alone do not cover is made up from the item paired
/// with them, and the button shows both parts. A player short of both is sent to the gem shop first and told so
/// after; a rewarded video, where one is offered, gives energy instead.
/// </summary>
public sealed class UIM2EnergyShopScreen(
    M2EnergyShop shop,
    ConfUIM2EnergyShopLocalization texts,
    ConfStockMap? stocks = null,
    IAdLimitService? adLimits = null,
    PairsItemHandler? pairs = null,
    IConfigs? configs = null
) : IViewModel
{
    private Action? _onBuy;
    private ConfM2EnergyShopItem? _pack;
    private UIAdPlacementWidget? _adWidget;
    private ConfAdPlacement? _adPlacement;
    private readonly CancellationTokenSource _destroyed = new();

    public const string AdPlacementId = "@advertising/placement/energy_shop";

    public Property<string> TitleText { get; } = new();
    public Property<string> DescriptionText { get; } = new();
    public Property<string> BonusText { get; } = new();
    public Property<string> CostText { get; } = new();
    public Property<string> AdBtnText { get; } = new();
    public Property<string> AdRewardText { get; } = new();
    public Property<bool> IsFree { get; } = new();

    /// <summary>The opposite of <see cref="IsFree"/>, for the price that shows only when there is one.</summary>
    public Property<bool> IsPaid { get; } = new();

    private readonly PriceParts _parts = new(pairs, configs);

    public Property<bool> PaysWhole => _parts.PaysWhole;
    public Property<bool> PaysSplit => _parts.PaysSplit;
    public Property<string> CostIcon => _parts.CostIcon;
    public Property<string> PartFirstText => _parts.PartFirstText;
    public Property<string> PartSecondIcon => _parts.PartSecondIcon;
    public Property<string> PartSecondText => _parts.PartSecondText;

    /// <summary>The last thing the player was told about a purchase that could not be paid.</summary>
    public string MessageText { get; private set; } = "";

    /// <summary>Closes the window; set by the window that shows this screen.</summary>
    public Action? CloseHandler { get; set; }

    /// <summary>Opens the gem shop and resolves once it opened (or could not); its argument runs when it closes.</summary>
    public Func<Action, Task<bool>>? ShowBillingWindow { get; set; }

    /// <summary>Floats a short text at the window's message place.</summary>
    public Action<string>? ShowMessage { get; set; }

    /// <summary>Plays the rewards of a gem purchase made in the shop, once the player is back.</summary>
    public Action? ShowPurchaseRewards { get; set; }

    /// <summary>Flies rewards out from one of the window's buttons: true for the ad button, false for buy.</summary>
    public Action<IReadOnlyList<ItemAmount>, bool>? FlyRewards { get; set; }

    public ConfM2EnergyShopItem? Pack => _pack;

    public bool IsGone => _destroyed.IsCancellationRequested;

    public CancellationToken DestroyToken => _destroyed.Token;

    public void Initialize(Action? onBuy, UIAdPlacementWidget? adWidget = null, ConfAdPlacement? adPlacement = null)
    {
        _onBuy = onBuy;
        TitleText.Value = texts.title;
        DescriptionText.Value = texts.description;
        _pack = shop.GetItem();
        BonusText.Value = _pack.item.amount.ToString();
        IsFree.Value = _pack.price.amount == 0;
        IsPaid.Value = !IsFree.Value;
        CostText.Value = IsFree.Value ? texts.free : _pack.price.amount.ToString();
        ShowSplit();
        AdBtnText.Value = texts.btn_ad;
        _adWidget = adWidget;
        _adPlacement = adWidget is null ? null : adPlacement;
        if (_adWidget is not null && _adPlacement is not null)
        {
            _adWidget.SetRewardedAdPlacement(_adPlacement);
            _adWidget.RefreshIsAllowed(ComputeAdPrice());
        }
        AdRewardText.Value = AdEnergy().ToString();
    }

    /// <summary>Shows the price as it would be paid now: in one item, or in the two parts of its pair.</summary>
    private void ShowSplit()
    {
        var split = _parts.Show(_pack!.price, IsPaid.Value);
        if (IsPaid.Value)
            CostText.Value = split.First.amount.ToString();
    }

    private long AdEnergy() =>
        _adPlacement is ConfAdPlacementWithReward withReward && stocks is not null
            ? withReward.rewards.FirstOrDefault(r => r.proto_id == stocks.energy)?.amount ?? 0
            : 0;

    /// <summary>
    /// What the next rewarded video is worth in the ad bank: the price of the pack as many steps on as videos were
    /// watched today, plus one, held at the dearest pack.
    /// </summary>
    public int ComputeAdPrice()
    {
        if (_adPlacement is null)
            return 0;
        var used = adLimits?.GetPlacementUsageCount(_adPlacement.placement_id.ToString()) ?? 0;
        // The shop holds the index at its last pack; a byte reaches past any list it accepts.
        var index = (byte)Math.Clamp(used + 1, 0, byte.MaxValue);
        return (int)shop.GetItem(index).price.amount;
    }

    /// <summary>Buys the pack on offer; true when it was paid, granted and the window closes.</summary>
    public bool Action_ClickBuyEnergy()
    {
        if (_pack is null)
            return false;
        if (!shop.Buy(_pack))
        {
            OnM2EnergyShopNotEnoughCrystal().Forget();
            return false;
        }
        var pack = _pack;
        var onBuy = _onBuy;
        _onBuy = null;
        _pack = null;
        onBuy?.Invoke();
        FlyRewards?.Invoke([pack.item], false);
        CloseHandler?.Invoke();
        return true;
    }

    /// <summary>Short of gems: the gem shop first, then the reason, if the player is still here.</summary>
    public async Task OnM2EnergyShopNotEnoughCrystal()
    {
        if (IsGone)
            return;
        if (ShowBillingWindow is { } open)
            await open(CheckForBuyPossibility);
        if (IsGone)
            return;
        MessageText = texts.not_enough;
        ShowMessage?.Invoke(texts.not_enough);
    }

    /// <summary>Back from the gem shop: still short, the energy shop closes too; else the purchase is shown.</summary>
    public void CheckForBuyPossibility()
    {
        if (IsGone)
            return;
        if (_pack is null || !shop.CanBuy(_pack))
        {
            CloseHandler?.Invoke();
            return;
        }
        ShowSplit();
        ShowPurchaseRewards?.Invoke();
    }

    public void Action_RequestAd() => RequestAdAsync().Forget();

    /// <summary>Watches a video for energy; the placement grants it, the window only shows it fly and closes.</summary>
    public async Task RequestAdAsync()
    {
        if (_adWidget is null)
            return;
        var received = await _adWidget.RequestPaidAdAsync(ComputeAdPrice(), _destroyed.Token);
        if (!received || IsGone)
            return;
        if (_adPlacement is ConfAdPlacementWithReward { rewards.Count: > 0 } withReward)
            FlyRewards?.Invoke(withReward.rewards, true);
        CloseHandler?.Invoke();
    }

    /// <summary>The window's template is gone: pending work stops here.</summary>
    public void Release() => _destroyed.Cancel();
}
