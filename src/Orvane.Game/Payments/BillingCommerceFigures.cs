using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Geo;
using Orvane.IAP;

namespace Orvane.Game.Payments;

/// <summary>
/// The player's payments, currency and billing table for analytics, read from the payment history and the offer
/// catalogue; country and region are the geo lookup's last answer, kept across sessions.
/// </summary>
public sealed class BillingCommerceFigures(
    PaymentsHistory history,
    IBillingTableInfo table,
    UserCurrency currency,
    ITimeProvider time,
    IGeoInfoCountryProvider country,
    IGeoInfoCountryRegionProvider region
) : IPlayerCommerceFigures
{
    public string Country => country.CountryCode;

    public string CountryRegion => region.CountryRegionCode;

    public string Currency => currency.GetUserCurrency();

    public uint BillingTableId => table.BillingTableId;

    public double GrossPaymentsSum => history.GetGrossPaymentsSum();

    public uint PaymentsCount => (uint)history.GetPaymentsCount();

    public long LastPaymentTime => history.GetLastCompletedPaymentTime();

    public long PrevPaymentTime => history.GetPrevCompletedPaymentTime();

    public ushort PaymentsCountLast30d => BillingSpending.GetPaymentsCountLast30dExcludeToday(history, time);

    public uint LtvLast30d => BillingSpending.GetLtvLast30dExcludeToday(history, time);
}
