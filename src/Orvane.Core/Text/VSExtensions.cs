/*
 * Shortens text and tests types against a fixed set of numeric ones.
 */
namespace Orvane.Core;

/// <summary>Text and type helpers for tools and debug views.</summary>
public static class VSExtensions
{
    private static readonly HashSet<Type> NumericTypes =
    [
        typeof(sbyte),
        typeof(byte),
        typeof(short),
        typeof(ushort),
        typeof(int),
        typeof(uint),
        typeof(long),
        typeof(ulong),
        typeof(float),
        typeof(double),
        typeof(decimal),
    ];

    /// <summary>
    /// The limit counts the kept characters without the suffix: "abcdef" with 3 and "..." gives
    /// "abc...", six long.
    /// </summary>
    public static string Truncate(this string value, int maxLength, string suffix) =>
        value.Length > maxLength ? value[..maxLength] + suffix : value;

    public static bool IsNumeric(this Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Matches the exact type, so enums and nullable forms such as int? are not numeric.
        return NumericTypes.Contains(type);
    }
}
