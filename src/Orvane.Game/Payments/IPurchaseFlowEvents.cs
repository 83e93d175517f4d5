using Orvane.IAP;

namespace Orvane.Game.Payments;

/// <summary>The moments of the purchase flow a store back end follows: offers ready, a purchase starting, one handled.</summary>
public interface IPurchaseFlowEvents
{
    event Action? OffersStoreInited;

    event PurchaseInitHandler? OnPurchaseIntention;

    event PurchaseHandler? OnPurchase;
}
