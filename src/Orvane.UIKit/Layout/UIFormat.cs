using System.Globalization;

namespace Orvane.UIKit.Layout;

/// <summary>Parts of a duration, for the short duration templates.</summary>
public enum TimeMemberType
{
    Tick = 0,
    Millisecond = 1,
    Second = 2,
    Minute = 3,
    Hour = 4,
    Day = 5,
    Month = 6,
    Year = 7,
}

/// <summary>Counters in the culture of the game's texts, and short templates for one part of a duration.</summary>
public static class UIFormat
{
    public static readonly CultureInfo FallbackCulture = CultureInfo.GetCultureInfo("ru-RU");

    public static CultureInfo GetCultureCounterFormat() => L.CurrentCultureInfo ?? FallbackCulture;

    /// <summary>Digits grouped in threes by the culture's separator, no decimals.</summary>
    public static string Counter(long amount) => amount.ToString("N0", GetCultureCounterFormat());

    public static string GetLocalizedTemplate(TimeMemberType member) =>
        L.T(
            member switch
            {
                TimeMemberType.Tick or TimeMemberType.Month or TimeMemberType.Year => "{0}",
                TimeMemberType.Millisecond => "{0}мс",
                TimeMemberType.Second => "{0}с",
                TimeMemberType.Minute => "{0}м",
                TimeMemberType.Hour => "{0}ч",
                TimeMemberType.Day => "{0}д",
                _ => throw new ArgumentOutOfRangeException("format", member, null),
            }
        );
}

/// <summary>Text formatting and the culture counters are shown in.</summary>
public static class L
{
    public static CultureInfo? CurrentCultureInfo { get; set; } = CultureInfo.GetCultureInfo("ru-RU");

    // The game's texts are English: the short unit patterns of durations read as the game's own units.
    private static readonly Dictionary<string, string> Units = new()
    {
        ["{0}мс"] = "{0}ms",
        ["{0}с"] = "{0}s",
        ["{0}м"] = "{0}m",
        ["{0}ч"] = "{0}h",
        ["{0}д"] = "{0}d",
    };

    public static string T(string text) => Units.GetValueOrDefault(text, text);

    public static string T(string text, params object?[] args) => string.Format(CultureInfo.CurrentCulture, text, args);
}
