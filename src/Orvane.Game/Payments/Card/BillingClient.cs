using Orvane.Core;

namespace Orvane.Game.Payments.Card;

/// <summary>The ways to pay the card-payment form offers; the names are also those of the form's own values.</summary>
public enum PaymentMethodType
{
    YOO_MONEY = 0,
    BANK_CARD = 1,
    SBERBANK = 2,
    SBP = 3,
}

/// <summary>What the payment form is started with. The application key is a secret and never written into a text.</summary>
public sealed class InitParams(
    string clientApplicationKey,
    string shopId,
    List<PaymentMethodType>? paymentMethodTypes,
    string? authCenterClientId
)
{
    public string ClientApplicationKey { get; } = clientApplicationKey;
    public string ShopId { get; } = shopId;
    public string? AuthCenterClientId { get; } = authCenterClientId;
    public List<PaymentMethodType>? PaymentMethodTypes { get; } = paymentMethodTypes;
    public bool ShowLogs { get; set; }

    public override string ToString() => ",ShopId:" + ShopId + ",AuthCenterClientId:" + AuthCenterClientId;
}

/// <summary>What the payment form charges for.</summary>
public class Product
{
    public double Price;
    public string Currency = "";
    public string Title = "";
    public string Subtitle = "";

    public string? CustomerId { get; set; }

    public override string ToString() =>
        "Title:"
        + Title
        + ",Subtitle:"
        + Subtitle
        + ","
        + string.Format("Price:[{0} {1}],", Price, Currency)
        + "CustomerId:"
        + CustomerId;
}

/// <summary>Answers of the payment form, always delivered on the main thread.</summary>
public interface IBillingClientDelegate
{
    void OnTokenizationResultSuccessful(string token, PaymentMethodType paymentMethodType);

    void OnTokenizationResultFailed();

    void OnConfirmationResultSuccessful();

    void OnConfirmationCanceled(int resultCode);

    void OnConfirmationResultFailed(int errorCode, string errorDescription, string errorFailingUrl);
}

/// <summary>
/// The card-payment form of the device: turns a product into a one-time payment token, and shows the bank's
/// confirmation page of a payment. A platform that has no such form binds one that says so.
/// </summary>
public abstract class BillingClient
{
    public const string PluginVersion = "2.0.0";

    public abstract IBillingClientDelegate? Delegate { set; }

    public abstract void Init(InitParams initParams);

    public abstract void Tokenize(Product product);

    public abstract void Confirm(string confirmationUrl, PaymentMethodType paymentMethodType);

    protected void Log(string text) => Orvane.Core.Log.Info("[" + GetType().Name + "]: " + text);
}
