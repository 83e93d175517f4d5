using Orvane.Core;

namespace Orvane.IAP;

/// <summary>Tells which currency the player pays in.</summary>
public abstract class UserCurrency
{
    public const string DEFAULT_CURRENCY = "RUB";
    public const string UNKNOWN_CURRENCY = "UNK";

    public abstract string GetUserCurrency();

    public override string ToString() => GetUserCurrency() + " (" + GetType().Name + ")";
}

/// <summary>The store back end's currency, remembered across launches for when the store does not say.</summary>
public sealed class UserCurrencyAPIBased(IAPIWithCurrencyInfo api) : UserCurrency
{
    public const string PrefKey = "BILLING_USER_CURRENCY";

    private readonly PrefString _stored = new(PrefKey, DEFAULT_CURRENCY);

    public override string GetUserCurrency()
    {
        var currency = api.Currency;
        if (string.IsNullOrEmpty(currency))
            return _stored.Get();
        _stored.Update(currency);
        return currency;
    }
}
