using Orvane.Core;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Payments.Shop;

/// <summary>Base of the offers a shop page shows.</summary>
public abstract class UIBillingOffer : IViewModel;

/// <summary>One gem offer of the shop: its title and a pack for each billing reference it names.</summary>
[HeldBy("UIBillingOfferGemsModelHolder")]
public sealed class UIBillingOfferGems : UIBillingOffer
{
    private readonly ConfUIBillingOfferGems _conf;

    public UIBillingOfferGems(ConfUIBillingOfferGems conf, Orvane.IAP.Billing billing)
    {
        _conf = conf;
        TextTitle.Value = conf.title;
        foreach (var reference in conf.refs)
            Items.Add(new UIBillingOfferGemsItem(Resolve(billing.Offers, reference), billing));
    }

    // A reference the catalogue does not know (a missing product, or a group or place the current table lacks, as
    // after a pricing test swapped the table) shows the pack's placeholders and buys nothing.
    private static Offer? Resolve(OffersStore offers, ConfBillingItemRef reference)
    {
        try
        {
            return offers.ResolveRef(reference);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public Property<string> TextTitle { get; } = new();

    public ViewModelList<UIBillingOfferGemsItem> Items { get; } = new();

    public ConfUIBillingOfferGems Conf => _conf;

    public void SetPurchaseErrorMessageCallback(Action callback)
    {
        foreach (var item in Items)
            item.PurchaseErrorMessageCallback = callback;
    }
}

/// <summary>One gem pack: how many gems it gives and what it costs in the player's currency.</summary>
[HeldBy("UIBillingOfferGemsItemModelHolder")]
public sealed class UIBillingOfferGemsItem : IViewModel
{
    public const string PlaceholderTitle = "100";
    public const string PlaceholderPrice = "99 ₽";

    private readonly Orvane.IAP.Billing _billing;

    public UIBillingOfferGemsItem(Offer? offer, Orvane.IAP.Billing billing)
    {
        _billing = billing;
        Offer = offer;
        if (offer is null)
        {
            TextTitle.Value = PlaceholderTitle;
            TextLocalPrice.Value = PlaceholderPrice;
            return;
        }
        if (offer.Rewards.Count > 0)
            TextTitle.Value = offer.Rewards[0].amount.ToString();
        TextLocalPrice.Value = offer.LocalPrice;
    }

    public Offer? Offer { get; }

    public Action? PurchaseErrorMessageCallback { get; set; }

    public Property<string> TextTitle { get; } = new();

    public Property<string> TextLocalPrice { get; } = new();

    /// <summary>The pack's button: buys it when the store is free; a build without payments says so instead.</summary>
    [BindableMethod]
    public void OnBuy()
    {
        if (Offer is null)
            return;
        Log.Info(string.Format("IsReady={0}, IsBusy={1}", _billing.IsReady(), _billing.IsBusy()));
        if (!_billing.IsReady() || _billing.IsBusy())
            return;
        if (Settings.ENABLE_BILLING)
            _billing.Purchase(Offer.SKU);
        else
            PurchaseErrorMessageCallback?.Invoke();
    }
}
