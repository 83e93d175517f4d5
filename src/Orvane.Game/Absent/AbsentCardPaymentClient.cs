using Orvane.Core;
using Orvane.Game.Payments.Card;

namespace Orvane.Game.Absent;

/// <summary>
/// No card-payment form is part of this build: it contacts no one, every form ends without a payment token and
/// every confirmation fails, each saying so.
/// </summary>
public sealed class AbsentCardPaymentClient : BillingClient
{
    public const string NotAvailable = "Card payments are not available on this device";

    private static readonly TaggedLogger _log = new("AbsentCardPaymentClient", true);

    private IBillingClientDelegate? _delegate;

    public override IBillingClientDelegate? Delegate
    {
        set => _delegate = value;
    }

    public override void Init(InitParams initParams) => _log.Warn(NotAvailable);

    public override void Tokenize(Product product)
    {
        _log.Warn(NotAvailable);
        _delegate?.OnTokenizationResultFailed();
    }

    public override void Confirm(string confirmationUrl, PaymentMethodType paymentMethodType)
    {
        _log.Warn(NotAvailable);
        _delegate?.OnConfirmationResultFailed(0, NotAvailable, confirmationUrl);
    }
}
