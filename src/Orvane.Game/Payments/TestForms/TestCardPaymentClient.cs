using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Payments.Card;

namespace Orvane.Game.Payments.TestForms;

/// <summary>
/// The card-payment form in a developer run: its sheet, marked as a test, takes the "card" and gives a test token
/// that only the local server accepts; the bank's confirmation is the local server's own page, answered from a
/// second sheet. No money is taken.
/// </summary>
public sealed class TestCardPaymentClient(IFactory factory, TestPaymentServer server) : BillingClient
{
    private static readonly TaggedLogger _log = new("TestCardPaymentClient", true);

    private IBillingClientDelegate? _delegate;

    // The bank's page confirms the payment of the card last taken, so its sheet names the same product and price.
    private string _product = "";
    private string _price = "";

    public override IBillingClientDelegate? Delegate
    {
        set => _delegate = value;
    }

    public override void Init(InitParams initParams) =>
        _log.Info("The test card form takes payments for the local server " + server.Address + "; no money is taken");

    public override void Tokenize(Product product) => TokenizeAsync(product).Forget();

    public override void Confirm(string confirmationUrl, PaymentMethodType paymentMethodType) =>
        ConfirmAsync(confirmationUrl).Forget();

    private async Task TokenizeAsync(Product product)
    {
        var question = CardQuestion(product);
        _product = question.Product;
        _price = question.Price;
        var paid = await UITestPaymentSheet.AskAsync(factory, question);
        if (paid)
            _delegate?.OnTokenizationResultSuccessful(NewToken(), PaymentMethodType.BANK_CARD);
        else
            _delegate?.OnTokenizationResultFailed();
    }

    private async Task ConfirmAsync(string confirmationUrl)
    {
        if (!server.IsOwnPage(confirmationUrl))
        {
            _delegate?.OnConfirmationResultFailed(0, "Not a page of the local server", "");
            return;
        }
        var paid = await UITestPaymentSheet.AskAsync(
            factory,
            new TestPaymentQuestion(TestPaymentStep.BankConfirmation, _product, _price)
        );
        if (!await server.AnswerConfirmation(confirmationUrl, paid, default))
        {
            _delegate?.OnConfirmationResultFailed(0, "The local server refused the confirmation", "");
            return;
        }
        if (paid)
            _delegate?.OnConfirmationResultSuccessful();
        else
            _delegate?.OnConfirmationCanceled(0);
    }

    // The pack as the shop named and priced it; a product that names no pack shows its own title and price.
    private TestPaymentQuestion CardQuestion(Product product) =>
        product is YookassaPurchaseProduct { Sku.Length: > 0 } pack
            ? TestPaymentQuestion.ForPurchase(factory, pack.Sku, onDevice: false, TestPaymentStep.CardDetails)
            : new TestPaymentQuestion(
                TestPaymentStep.CardDetails,
                product.Title,
                string.Format("{0} {1}", product.Price, product.Currency)
            );

    /// <summary>A one-time token of the test form; the local server takes only tokens with this prefix.</summary>
    public static string NewToken() =>
        "test_" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
}
