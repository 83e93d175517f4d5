using Orvane.Core;
using Orvane.Game.Analytics;

namespace Orvane.Game.Absent;

/// <summary>
/// The store, its payment history and the geo lookup are not available in this build: analytics gets no location,
/// no currency and no payments, and the first use says so.
/// </summary>
public sealed class AbsentCommerceFigures : IPlayerCommerceFigures
{
    private bool _reported;

    public string Country => Report("");

    public string CountryRegion => Report("");

    public string Currency => Report("");

    public uint BillingTableId => Report(0u);

    public double GrossPaymentsSum => Report(0.0);

    public uint PaymentsCount => Report(0u);

    public long LastPaymentTime => Report(0L);

    public long PrevPaymentTime => Report(0L);

    public ushort PaymentsCountLast30d => Report((ushort)0);

    public uint LtvLast30d => Report(0u);

    private T Report<T>(T value)
    {
        if (!_reported)
        {
            _reported = true;
            Log.Info("Payments and location are not available; analytics reports none");
        }
        return value;
    }
}
