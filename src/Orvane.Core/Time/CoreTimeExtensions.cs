/*
 * Converts by measuring seconds from the UTC epoch; ToDateTime returns local time and
 * ToDateTimeUTC stays in UTC.
 */
namespace Orvane.Core;

/// <summary>Conversions between dates and Unix time stamps in seconds.</summary>
public static class CoreTimeExtensions
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// ToUniversalTime treats a date of unspecified kind as local, so mark UTC dates as such before
    /// the call.
    /// </summary>
    public static double ToStamp(this DateTime date) => (date.ToUniversalTime() - UnixEpoch).TotalSeconds;

    public static DateTime ToDateTime(double unixStamp) => UnixEpoch.AddSeconds(unixStamp).ToLocalTime();

    public static DateTime ToDateTimeUTC(double unixStamp) => UnixEpoch.AddSeconds(unixStamp);

    public static DateTime ToDateTime(long unixStamp) => UnixEpoch.AddSeconds(unixStamp).ToLocalTime();

    public static DateTime ToDateTimeUTC(long unixStamp) => UnixEpoch.AddSeconds(unixStamp);
}
