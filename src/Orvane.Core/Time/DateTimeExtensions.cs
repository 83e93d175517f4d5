using System.Globalization;

namespace Orvane.Core;

/// <summary>Calendar rules and timer texts for the edges where time stamps meet people.</summary>
public static class DateTimeExtensions
{
    public const float DayInSec = 86400;

    public static readonly DateTime UnixEpoch = CoreTimeExtensions.UnixEpoch;

    public static DateTime GetStartOfWeek(this DateTime value, DayOfWeek firstDayOfWeek)
    {
        var back = ((int)value.DayOfWeek - (int)firstDayOfWeek + 7) % 7;
        return value.Date.AddDays(-back);
    }

    public static DateTime GetStartOfWeek(this DateTime value) => value.GetStartOfWeek(DayOfWeek.Monday);

    public static DateTime GetStartOfWeek(this DateTime value, CultureInfo ci) =>
        value.GetStartOfWeek(ci.DateTimeFormat.FirstDayOfWeek);

    public static string DebugFormat(this DateTime value, bool withSeconds) =>
        value.ToString(withSeconds ? "dd.MM.yyyy HH:mm:ss" : "dd.MM.yyyy HH:mm", CultureInfo.InvariantCulture);

    public static DateTime Max(DateTime lhs, DateTime rhs) => lhs > rhs ? lhs : rhs;

    public static bool IsValid(this DateTime date)
    {
        var epoch = date.Kind == DateTimeKind.Local ? UnixEpoch.ToLocalTime() : UnixEpoch;
        return date.Ticks > epoch.Ticks;
    }

    public static string ToTimerText(long interval, bool saveZeroHours) =>
        interval <= 86400 ? FormatTimer(interval, saveZeroHours) : FormatInterval(interval);

    public static string ToTimerText(double interval, bool saveZeroHours) => ToTimerText((long)interval, saveZeroHours);

    public static string ToTimerText(float interval, bool saveZeroHours) => ToTimerText((long)interval, saveZeroHours);

    public static string FormatTimer(long interval, bool saveZeroHours)
    {
        Span<char> text = stackalloc char[TimerTextCapacity];
        TryFormatTimer(text, interval, saveZeroHours, out var length);
        return new string(text[..length]);
    }

    /// <summary>Room enough for any clock text <see cref="TryFormatTimer"/> writes.</summary>
    public const int TimerTextCapacity = 64;

    /// <summary>
    /// The clock text of <see cref="FormatTimer"/> written into a buffer, with nothing boxed or made on the heap: a
    /// countdown that changes every second can keep one buffer for its whole life.
    /// </summary>
    public static bool TryFormatTimer(Span<char> destination, long interval, bool saveZeroHours, out int written)
    {
        var h = interval / 3600;
        var m = interval % 3600 / 60;
        var s = interval % 60;
        written = 0;
        if (h != 0 || saveZeroHours)
        {
            if (!TryAppendTwoDigits(destination, ref written, h) || !TryAppend(destination, ref written, ':'))
                return false;
        }
        return TryAppendTwoDigits(destination, ref written, m)
            && TryAppend(destination, ref written, ':')
            && TryAppendTwoDigits(destination, ref written, s);
    }

    private static bool TryAppendTwoDigits(Span<char> destination, ref int written, long value)
    {
        if (!value.TryFormat(destination[written..], out var length, "00", CultureInfo.InvariantCulture))
            return false;
        written += length;
        return true;
    }

    private static bool TryAppend(Span<char> destination, ref int written, char c)
    {
        if (written >= destination.Length)
            return false;
        destination[written++] = c;
        return true;
    }

    public static string FormatInterval(float interval)
    {
        var days = (int)MathF.Floor(interval / 86400f);
        interval -= days * 86400f;
        var hours = (int)MathF.Floor(interval / 3600f);
        interval -= hours * 3600f;
        var minutes = (int)MathF.Floor(interval / 60f);
        var seconds = interval - minutes * 60f;
        var sb = TempStringBuffer.Get();
        // The first non-zero part picks the pair of units; a negative part is left out.
        if (days != 0)
        {
            if (days >= 1)
                Unit(sb, "{0}д", days);
            if (hours >= 1)
                Unit(sb, "{0}ч", hours);
        }
        else if (hours != 0)
        {
            if (hours >= 1)
                Unit(sb, "{0}ч", hours);
            if (minutes >= 1)
                Unit(sb, "{0}м", minutes);
        }
        else if (minutes != 0)
        {
            if (minutes >= 1)
                Unit(sb, "{0}м", minutes);
            if (seconds > 0)
                Unit(sb, "{0}с", seconds);
        }
        else if (seconds > 0)
        {
            Unit(sb, "{0}с", seconds);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Puts a unit's pattern (such as "{0}д") into the language the game's texts are in; the game sets it at start,
    /// and without it the patterns stand as they are.
    /// </summary>
    public static Func<string, string> LocalizeUnit { get; set; } = static pattern => pattern;

    private static void Unit(System.Text.StringBuilder sb, string pattern, object value)
    {
        if (sb.Length > 0)
            sb.Append(' ');
        sb.AppendFormat(CultureInfo.CurrentCulture, LocalizeUnit(pattern), value);
    }
}
