using Orvane.Core;
using Orvane.IAP;

namespace Orvane.Game.Payments;

/// <summary>The player's currency as the store back end reports it, roubles when it cannot say.</summary>
public sealed class GameUserCurrency(IFactory factory) : UserCurrency
{
    private UserCurrency? _impl;
    private bool _useDefault;

    public override string GetUserCurrency()
    {
        if (_impl is null && !_useDefault)
        {
            if (factory.Get<PaymentAPI>() is IAPIWithCurrencyInfo withCurrency)
                _impl = new UserCurrencyAPIBased(withCurrency);
            else
                _useDefault = true;
        }
        var currency = _impl?.GetUserCurrency();
        return string.IsNullOrEmpty(currency) ? DEFAULT_CURRENCY : currency;
    }
}
