using Orvane.Schema;
using Orvane.Schema.BillingService;

namespace Orvane.IAP;

/// <summary>What the store reported about one purchase: price, currency, its own transaction id, errors.</summary>
public sealed class RuntimeInfo(EnumPaymentSource source)
{
    public string? ErrorMessage;
    public EnumPaymentSource Source = source;
    public double RuntimePrice;
    public string RuntimeCurrency = "";
    public string ExternalTransactionID = "";
    public double IncomeAmount;
    public EnumPaymentMethod PaymentMethod;
}
