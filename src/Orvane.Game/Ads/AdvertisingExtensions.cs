/*
 * Gives counters a lifetime of one calendar day by comparing local dates, not elapsed hours.
 * Nothing runs at midnight: an old counter stays until one of these methods checks it.
 */
using Orvane.Core;
using Orvane.Game.Counters;

namespace Orvane.Game.Ads;

/// <summary>Ad counters last until the first check after local midnight of the day they were made.</summary>
public static class AdvertisingExtensions
{
    public static void ClearIfExpiredToday(LimitId limit, Limits limits, ITimeProvider time, TimeZoneInfo? zone = null)
    {
        var created = limits.GetCreationTime(limit);
        if (created == 0)
            return;
        zone ??= TimeZoneInfo.Local;
        var createdDay = LocalDate(created, zone);
        var today = LocalDate(time.CurrentTimeStamp, zone);
        // In a UTC+3 zone, a counter made at 20:30 UTC (23:30 local) is removed by a check at
        // 21:10 UTC (00:10 local).
        if (today > createdDay)
            limits.Remove(limit);
    }

    public static bool IsAllowedToday(
        LimitId limit,
        Limits limits,
        ITimeProvider time,
        long dailyMax,
        TimeZoneInfo? zone = null
    )
    {
        ClearIfExpiredToday(limit, limits, time, zone);
        return limits.TryGetValue(limit) < dailyMax;
    }

    private static DateTime LocalDate(long stamp, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(CoreTimeExtensions.ToDateTimeUTC(stamp), zone).Date;
}
