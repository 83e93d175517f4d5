/*
 * Runs the purchase pipeline against a store that the test answers by hand. BillingFixture wires a
 * Billing to a fake store, a small catalogue, a verification that says OK and a ledger with its
 * own history. Initialisation stops in FakeStore.Init until FinishInit, and a purchase stops in
 * Purchase until Answer raises OnPurchased. Logged steps land in StepLog, and requests that come
 * out land in Completed and Consumed. The processing log is static, so tests using the fixture
 * must not run in parallel.
 */
using Orvane.Core;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.IAP.Tests;

/// <summary>The tests that set the pipeline's shared processing log run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class BillingCollection
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; a test class joins the
    /// collection by giving this name.
    /// </summary>
    public const string Name = "billing pipeline";
}

/// <summary>A pipeline over a store the test answers by hand, with every step and callback recorded.</summary>
internal sealed class BillingFixture
{
    public readonly FakeStore Store = new();
    public readonly StepLog Steps = new();
    public readonly Orvane.IAP.Billing Billing;
    public readonly PaymentsHistory History = new(new ManualClock(1_700_000_000));
    public readonly PaymentVerificationDebug Verification = new() { Result = EnumBillingPaymentResult.OK };
    public readonly List<PurchaseRequest> Completed = [];
    public readonly List<PurchaseRequest> Consumed = [];

    public BillingFixture(params (string sku, double price)[] items)
    {
        // This static is taken over by each new fixture: with two alive, steps from both pipelines
        // go to the later one's log.
        Orvane.IAP.Billing.ProcessingLog = Steps;
        Billing = new Orvane.IAP.Billing
        {
            Offers = new ListStore(items),
            API = Store,
            Verification = Verification,
            Ledger = new Ledger { History = History },
        };
        Billing.OnPurchaseComplete += Completed.Add;
        Billing.OnPurchaseConsumed += (r, _) => Consumed.Add(r);
    }

    /// <summary>
    /// The order matters: Init hands the store its handler, and only then can FinishInit call it.
    /// Steps are cleared last, so a test sees just the codes of its own purchase. Without items the
    /// catalogue holds gems_1 at 149.
    /// </summary>
    public static BillingFixture Ready(params (string sku, double price)[] items)
    {
        var fixture = new BillingFixture(items.Length == 0 ? [("gems_1", 149)] : items);
        fixture.Billing.Init();
        fixture.Store.FinishInit(EnumBillingInitResult.OK);
        fixture.Billing.RefreshOffers();
        fixture.Steps.Clear();
        return fixture;
    }

    /// <summary>
    /// Failed completions are left out, and a purchase completed OK twice gives 2, which exposes a
    /// double grant.
    /// </summary>
    public int Granted(string sku) => Completed.Count(r => r.SKU == sku && r.Result == EnumBillingPaymentResult.OK);

    public PurchaseRequest Paid(string sku, string txId) =>
        new()
        {
            SKU = sku,
            TransactionID = txId,
            Result = EnumBillingPaymentResult.OK,
            RuntimeInfo = new RuntimeInfo(EnumPaymentSource.Debug),
        };
}

/// <summary>A store whose initialisation and purchases end when the test says so.</summary>
internal sealed class FakeStore : PaymentAPI
{
    /// <summary>
    /// Null until Init has run, so FinishInit before it throws.
    /// </summary>
    private InitHandler? _onInit;

    public readonly List<(string sku, string payload)> Purchases = [];

    public override void Init(InitHandler onInitialized) => _onInit = onInitialized;

    public void FinishInit(EnumBillingInitResult result) => _onInit!(result);

    public override void Purchase(string sku, string payload) => Purchases.Add((sku, payload));

    /// <summary>
    /// Answers the latest purchase and leaves it in the list, so a second call delivers the same
    /// purchase again, under the same transaction id unless another is given. With no purchase
    /// made, the index throws.
    /// </summary>
    public void Answer(EnumBillingPaymentResult result, string txId = "tx-1")
    {
        var (sku, payload) = Purchases[^1];
        OnPurchased!(
            new PurchaseRequest
            {
                SKU = sku,
                Payload = payload,
                Result = result,
                TransactionID = txId,
                RuntimeInfo = MakeRuntimeInfo(),
            }
        );
    }

    /// <summary>When set, consumptions wait in <see cref="HeldConsumptions"/> for the test to answer them.</summary>
    public bool HoldConsumptions;

    public readonly List<(PurchaseRequest request, ConsumptionHandler handler)> HeldConsumptions = [];

    public override void Consume(PurchaseRequest request, ConsumptionHandler handler)
    {
        // Read at the moment of each consumption: turning it off later does not release those
        // already held, whose handlers the test must call itself.
        if (HoldConsumptions)
            HeldConsumptions.Add((request, handler));
        else
            base.Consume(request, handler);
    }

    public override EnumPaymentSource PaymentSourceName() => EnumPaymentSource.Debug;
}

/// <summary>The step codes the pipeline logged, in order.</summary>
internal sealed class StepLog : IProcessingLog
{
    public readonly List<(EnumBillingPaymentProcessingStep step, string extra)> Entries = [];

    public int[] Codes => [.. Entries.Select(e => (int)e.step)];

    public void Clear() => Entries.Clear();

    public void LogStep(EnumBillingPaymentProcessingStep step, string extraInfo) => Entries.Add((step, extraInfo));

    public void SetPayload(string payloadStr) { }

    public void SetOrderId(string txIDStr) { }
}

/// <summary>A catalogue of plain offers, each giving ten gems.</summary>
internal sealed class ListStore((string sku, double price)[] items) : OffersStore
{
    /// <summary>
    /// Copied from the array, so Add and Remove change this list alone; the pipeline meets the
    /// change when the offers are built again.
    /// </summary>
    private readonly List<(string sku, double price)> _items = [.. items];

    public void Remove(string sku) => _items.RemoveAll(i => i.sku == sku);

    public void Add(string sku, double price) => _items.Add((sku, price));

    protected override IEnumerable<Offer> BuildOffersList(PaymentAPI api) =>
        _items.Select(i => new Offer(
            i.sku,
            i.price,
            i.price,
            "",
            [new ItemAmount { proto_id = Offer.HARD_CURRENCY_ID, amount = 10 }],
            EnumOfferId.None
        ));
}
