using Orvane.Core;
using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>The spending figures that analytics and player segments read from the payment history.</summary>
public static class BillingSpending
{
    public const long Interval31d = 2_678_400;

    public static uint GetLtvLast30dExcludeToday(PaymentsHistory history, ITimeProvider? time) =>
        Last30dExcludeToday(history, time).Ltv;

    public static ushort GetPaymentsCountLast30dExcludeToday(PaymentsHistory history, ITimeProvider? time) =>
        (ushort)Last30dExcludeToday(history, time).Count;

    public static long GetTimeSincePayment(DataClientPayment entry, ITimeProvider? time) =>
        PaymentsHistory.AgeOf(entry, time?.CurrentTimeStamp ?? 0);

    public static bool ShouldCountPayment(DataClientPayment entry) => PaymentsHistory.ShouldCountPayment(entry);

    /// <summary>The stamp of the newest counted payment whose payload differs, 0 when there is none.</summary>
    public static long GetLastTimePaymentExclude(PaymentsHistory history, string excludePayload)
    {
        var entries = history.GetHistory();
        for (var i = entries.Count - 1; i >= 0; i--)
            if (ShouldCountPayment(entries[i]) && entries[i].payload != excludePayload)
                return entries[i].timestamp;
        return 0;
    }

    // A walk by index rather than a query: every analytics event asks both figures.
    private static (int Count, uint Ltv) Last30dExcludeToday(PaymentsHistory history, ITimeProvider? time)
    {
        var now = time?.CurrentTimeStamp ?? 0;
        var today = time is null ? 0 : (long)time.CurrentTime.Date.ToStamp();
        var entries = history.GetHistory();
        var (count, ltv) = (0, 0u);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (
                ShouldCountPayment(entry)
                && entry.timestamp <= today
                && PaymentsHistory.AgeOf(entry, now) <= Interval31d
            )
                (count, ltv) = (count + 1, ltv + entry.price);
        }
        return (count, ltv);
    }
}
