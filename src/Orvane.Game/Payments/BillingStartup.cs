using Orvane.Core;
using Orvane.Engine;
using Orvane.IAP;

namespace Orvane.Game.Payments;

/// <summary>The start-up step of billing: the store starts, the first catalogue is built and purchases are shown.</summary>
public static class BillingStartup
{
    /// <summary>Starts the store; the result, disposed with the game loop, stops showing completed purchases.</summary>
    public static IDisposable? Start(IFactory factory)
    {
        if (!Settings.ENABLE_BILLING)
            return null;
        var billing = factory.Get<Orvane.IAP.Billing>();
        // The pricing tests choose the table from the first catalogue on.
        factory.Get<OfferStoreTableBased>().SetBillingTableResolver(factory.Get<ABTestingBillingTableResolver>());
        billing.Init();
        // No geo lookup or connection is needed by the local store, so the first catalogue is built at once.
        var router = new BillingSuccessRouter(factory);
        billing.RefreshOffers();
        var delivery = new CancellationTokenSource();
        CarriedPurchases.DeliverAsync(factory, delivery.Token).Forget();
        return new Stops(router, delivery);
    }

    // Ends with the game loop: purchases are no longer shown, and a delivery still waiting for the catalogue stops.
    private sealed class Stops(IDisposable router, CancellationTokenSource delivery) : IDisposable
    {
        public void Dispose()
        {
            delivery.Cancel();
            delivery.Dispose();
            router.Dispose();
        }
    }

    /// <summary>A card purchase left waiting for the server's verdict is looked for again when the game resumes.</summary>
    public static void OnApplicationPause(IFactory factory, bool paused) =>
        (factory.Find<PaymentAPI>() as Card.YookassaPaymentAPI)?.OnApplicationPause(paused);
}
