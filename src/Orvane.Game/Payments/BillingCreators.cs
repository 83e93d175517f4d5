using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Analytics;
using Orvane.Game.Email;
using Orvane.Game.Payments.Card;
using Orvane.Game.Payments.Registration;
using Orvane.Game.Payments.Store;
using Orvane.Game.Pendings;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>The purchase pipeline wired to the game's callbacks, ledger, store back end, verification and offers.</summary>
public sealed class BillingCreator : ICreator
{
    public object? Make(IFactory factory)
    {
        Orvane.IAP.Billing.Logger = factory.Get<Orvane.IAP.ILogger>();
        Orvane.IAP.Billing.ProcessingLog = factory.Get<IProcessingLog>();
        // The paid crystals of this game's stock map are the hard currency that offers report.
        if (factory.Get<IConfigs>().Find<ConfStockMap>(AnalyticsBindings.StockMapPath) is { crystal_paid: > 0 } stocks)
            Offer.HARD_CURRENCY_ID = stocks.crystal_paid;
        var callbacks = factory.Get<BillingGameCallbacks>();
        var billing = new Orvane.IAP.Billing
        {
            OnInitComplete = callbacks.OnBillingInitialized,
            OnPurchaseComplete = callbacks.OnBillingPurchase,
            OnPurchaseInit = callbacks.OnBillingPurchaseInit,
            OnPurchaseConsumed = callbacks.OnBillingPurchaseConsumed,
            GrantsKept = callbacks.GrantsKept,
        };
        billing.Ledger = factory.Get<Ledger>();
        billing.API = factory.Get<PaymentAPI>();
        billing.Verification = factory.Get<PaymentVerification>();
        billing.Offers = factory.Get<OffersStore>();
        return billing;
    }
}

/// <summary>The ledger over the payment history, with the payload provider the build's server use calls for.</summary>
public sealed class BillingLedgerCreator : ICreator
{
    public object? Make(IFactory factory)
    {
        var ledger = new Ledger { History = factory.Get<PaymentsHistory>() };
        ledger.Payload = ResolvePayloadProvider(factory);
        if (ledger.Payload is PaymentsHistory.IEntryIDProvider ids)
            ledger.History.SetIDProvider(ids);
        return ledger;
    }

    /// <summary>With a game server every purchase is registered there first; without one the payload comes at once.</summary>
    public static Ledger.PayloadProvider ResolvePayloadProvider(IFactory factory) =>
        Server.ServerBindings.ServerConfigured ? factory.Get<BillingPayloadServerSide>() : new LedgerPayloadDebug();
}

/// <summary>The card-payment back end.</summary>
public sealed class BillingAPICreator : ICreator
{
    public object? Make(IFactory factory) =>
        new YookassaPaymentAPI(
            factory.Get<ITimeProvider>(),
            factory.Get<OffersStore>(),
            factory.Get<BillingGameCallbacks>(),
            factory.Get<PaymentsHistory>(),
            factory.Get<IYookassaServerApi>(),
            factory.Get<YookassaPaymentRecoveryManager>(),
            factory.Get<IEmailRequester>(),
            factory.GetIfBound<IDeviceID>() ?? new DeviceUUID(),
            factory.Get<IIdentityProvider>(),
            factory.Get<BillingClient>()
        );
}

/// <summary>The app-store back end.</summary>
public sealed class RuStoreBillingAPICreator : ICreator
{
    public object? Make(IFactory factory) =>
        new RuStorePaymentAPI(
            factory.Get<IRuStoreServerApi>(),
            factory.Get<IEmailProvider>(),
            factory.Get<CustomSaveController>().Controller,
            factory.Get<OffersStore>(),
            factory.Get<IProcessingLog>(),
            factory.Get<IPendingsService>(),
            factory.Get<IPendingsRepository>(),
            factory.Get<IRuStorePayClient>()
        );
}

/// <summary>The card payments' verification on the game server.</summary>
public sealed class BillingVerificationCreator : ICreator
{
    public object? Make(IFactory factory) =>
        new YookassaPaymentVerification(
            factory.Get<IYookassaServerApi>(),
            factory.Get<YookassaPaymentRecoveryManager>()
        );
}
