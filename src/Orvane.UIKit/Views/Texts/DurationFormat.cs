using System.Text;

namespace Orvane.UIKit.Views.Texts;

/// <summary>Which duration format a relative time is written in.</summary>
public enum MvvmTimeFormatType
{
    DHMSFirstTwoValuesNoZeros = 0,
    DHMSFirstTwoValuesNoZerosIncludeSeconds = 1,
    DHMSNoZeros = 2,
    DHMSNoZerosReturnThree = 3,
    DHMS = 4,
    DHMSReturnThree = 5,
}

/// <summary>Durations in days, hours, minutes and seconds, each a number followed by its letter.</summary>
public static class DurationFormat
{
    public static string Format(long seconds, MvvmTimeFormatType format) =>
        format switch
        {
            MvvmTimeFormatType.DHMSFirstTwoValuesNoZeros => FormatSecondsTwoMaxNoZeros(seconds, false),
            MvvmTimeFormatType.DHMSFirstTwoValuesNoZerosIncludeSeconds => FormatSecondsTwoMaxNoZeros(seconds, true),
            MvvmTimeFormatType.DHMSNoZeros => FormatSecondsWithoutZeros(seconds, false),
            MvvmTimeFormatType.DHMSNoZerosReturnThree => FormatSecondsWithoutZeros(seconds, true),
            MvvmTimeFormatType.DHMS => FormatSeconds(seconds, false),
            MvvmTimeFormatType.DHMSReturnThree => FormatSeconds(seconds, true),
            _ => seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

    /// <summary>The largest unit that is not zero and the next one when it is not zero either.</summary>
    public static string FormatSecondsTwoMaxNoZeros(long a, bool includeSeconds)
    {
        var (d, h, m, s) = Units(a);
        var hours = h >= 1 ? $"{h}h" : "";
        var minutes = m >= 1 ? $"{m}m" : "";
        var secs = s >= 1 && includeSeconds ? $"{s}s" : "";
        if (a >= 86400)
            return Join($"{d}d", hours);
        if (h >= 1)
            return Join(hours, minutes);
        if (m >= 1)
            return Join(minutes, secs);
        return secs;
    }

    /// <summary>Every unit that is not zero, each but the seconds followed by a blank.</summary>
    public static string FormatSecondsWithoutZeros(long a, bool returnThree)
    {
        var (d, h, m, s) = Units(a);
        var text = new StringBuilder();
        if (returnThree && a >= 86400)
        {
            text.Append(d).Append("d ");
            if (h != 0)
                text.Append(h).Append("h ");
            if (m != 0)
                text.Append(m).Append('m');
            return text.ToString();
        }
        if (d != 0)
            text.Append(d).Append("d ");
        if (h != 0)
            text.Append(h).Append("h ");
        if (m != 0)
            text.Append(m).Append("m ");
        if (s != 0)
            text.Append(s).Append('s');
        return text.ToString();
    }

    /// <summary>Every unit from the largest that is not zero down to seconds (minutes, with three units of days).</summary>
    public static string FormatSeconds(long a, bool returnThree)
    {
        var (d, h, m, s) = Units(a);
        if (a >= 86400)
            return returnThree ? $"{d}d {h}h {m}m" : $"{d}d {h}h {m}m {s}s";
        if (h >= 1)
            return $"{h}h {m}m {s}s";
        if (m >= 1)
            return $"{m}m {s}s";
        return $"{s}s";
    }

    private static (long D, long H, long M, long S) Units(long a) => (a / 86400, a / 3600 % 24, a / 60 % 60, a % 60);

    private static string Join(string first, string second) => second.Length == 0 ? first : first + " " + second;
}
