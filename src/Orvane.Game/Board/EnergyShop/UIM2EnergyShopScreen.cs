using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board;

/// <summary>
/// The energy shop's view model: the pack on offer at the current price step and its price; buying spends the price,
/// grants the pack and closes, and a player short of gems is told so.
/// </summary>
public sealed class UIM2EnergyShopScreen(M2EnergyShop shop, ConfUIM2EnergyShopLocalization texts) : IViewModel
{
    private Action? _onBuy;
    private ConfM2EnergyShopItem? _pack;

    public Property<string> TitleText { get; } = new();
    public Property<string> DescriptionText { get; } = new();
    public Property<string> BonusText { get; } = new();
    public Property<string> CostText { get; } = new();
    public Property<string> AdBtnText { get; } = new();
    public Property<string> AdRewardText { get; } = new();
    public Property<bool> IsFree { get; } = new();

    /// <summary>The opposite of <see cref="IsFree"/>, for the price that shows only when there is one.</summary>
    public Property<bool> IsPaid { get; } = new();

    /// <summary>The not-enough message, shown after a purchase the player cannot pay.</summary>
    public Property<string> MessageText { get; } = new();

    /// <summary>Closes the window; set by the window that shows this screen.</summary>
    public Action? CloseHandler { get; set; }

    public ConfM2EnergyShopItem? Pack => _pack;

    public void Initialize(Action? onBuy)
    {
        _onBuy = onBuy;
        TitleText.Value = texts.title;
        DescriptionText.Value = texts.description;
        _pack = shop.GetItem();
        BonusText.Value = _pack.item.amount.ToString();
        IsFree.Value = _pack.price.amount == 0;
        IsPaid.Value = !IsFree.Value;
        CostText.Value = IsFree.Value ? texts.free : _pack.price.amount.ToString();
        AdBtnText.Value = texts.btn_ad;
        // No rewarded video in this game: the ad offer grants nothing.
        AdRewardText.Value = "0";
        MessageText.Value = "";
    }

    /// <summary>Buys the pack on offer; true when it was paid, granted and the window closes.</summary>
    public bool Action_ClickBuyEnergy()
    {
        if (_pack is null)
            return false;
        if (!shop.Buy(_pack))
        {
            MessageText.Force(texts.not_enough);
            return false;
        }
        var onBuy = _onBuy;
        _onBuy = null;
        _pack = null;
        onBuy?.Invoke();
        CloseHandler?.Invoke();
        return true;
    }

    /// <summary>There is no rewarded video here; the request does nothing.</summary>
    public void Action_RequestAd() { }
}
