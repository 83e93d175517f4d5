using Orvane.Core;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Payments.Shop;

/// <summary>A real-money offer as an offer window shows it: its goods, price, name and profit, and its buy button.</summary>
[HeldBy("OfferViewModelHolder")]
public sealed class OfferViewModel : IViewModel
{
    private readonly Orvane.IAP.Billing _billing;

    public OfferViewModel(IFactory factory, Offer offer)
    {
        _billing = factory.Get<Orvane.IAP.Billing>();
        Offer = offer;
        Rewards.Value = [.. offer.Rewards];
        Coins.Value = offer.GetHardCurrencyAmount();
        Price.Value = offer.LocalPrice;
        Name.Value = offer.GetTitle();
        Profit.Value = offer.Profit;
        Coin.Value = offer.GetCoinIconPath();
        Sticker.Value = new OfferStickerViewModel(offer.Sticker);
    }

    public Offer Offer { get; }

    public Property<long> Coins { get; } = new();
    public Property<string> Price { get; } = new();
    public Property<string> Name { get; } = new();
    public Property<string> Coin { get; } = new();
    public Property<string> Profit { get; } = new();
    public Property<List<ItemAmount>> Rewards { get; } = new();
    public Property<OfferStickerViewModel> Sticker { get; } = new();

    [BindableMethod]
    public void Purchase()
    {
        if (!string.IsNullOrEmpty(Offer.SKU))
            _billing.Purchase(Offer.SKU);
    }
}

/// <summary>The corner sticker of an offer: two short lines, shown only when the offer has one.</summary>
public sealed class OfferStickerViewModel : IViewModel
{
    public OfferStickerViewModel(OfferSticker? sticker)
    {
        Visible.Value = sticker is not null;
        Line1.Value = sticker?.line1.ToString() ?? "";
        Line2.Value = sticker?.line2.ToString() ?? "";
    }

    public Property<bool> Visible { get; } = new();
    public Property<string> Line1 { get; } = new();
    public Property<string> Line2 { get; } = new();
}

/// <summary>Holds the sticker an offer's view model gives, from the offer's holder named in the template.</summary>
public sealed class OfferStickerViewModelBindHolder : ViewModelBindHolder<OfferStickerViewModel>;
