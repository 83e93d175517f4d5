using Orvane.Core;
using Orvane.IAP;

namespace Orvane.Game.Payments;

/// <summary>The start-up step of billing: the store starts and the first catalogue is built.</summary>
public static class BillingStartup
{
    public static void Start(IFactory factory)
    {
        if (!Settings.ENABLE_BILLING)
            return;
        var billing = factory.Get<Orvane.IAP.Billing>();
        // The pricing tests choose the table from the first catalogue on.
        factory.Get<OfferStoreTableBased>().SetBillingTableResolver(factory.Get<ABTestingBillingTableResolver>());
        billing.Init();
        // No geo lookup or connection is needed by the local store, so the first catalogue is built at once.
        billing.RefreshOffers();
    }
}
