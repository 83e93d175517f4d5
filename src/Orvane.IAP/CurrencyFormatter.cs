/*
 * Turns a currency code and an amount into price text from a fixed table of styles. FormatPrice
 * looks the code up, has Number write the absolute value, then sets the sign, symbol and gap
 * around it. A code outside the table still gives a readable text, the number followed by the
 * code. Digits follow the invariant culture, with a comma for thousands and a point for decimals,
 * whatever the player's locale.
 */
using System.Globalization;

namespace Orvane.IAP;

/// <summary>Writes an amount of a currency the way players of that currency read it.</summary>
public static class CurrencyFormatter
{
    /// <summary>How one currency is written: its symbol, where it goes and how many decimals it shows.</summary>
    public sealed record CurrencyFormatInfo(
        string Symbol,
        bool SymbolBeforeNumber,
        bool SpaceBetween,
        int? FixedDecimalPlaces
    );

    /// <summary>
    /// Keys match in any letter case. An entry with 0 decimals rounds the amount, so 99.6 SEK reads
    /// "100 Kr".
    /// </summary>
    private static readonly Dictionary<string, CurrencyFormatInfo> Formats = new(StringComparer.OrdinalIgnoreCase)
    {
        ["USD"] = new("$", true, false, 2),
        ["CAD"] = new("C$", true, true, 2),
        ["MXN"] = new("MX$", true, true, 2),
        ["EUR"] = new("€", true, false, 2),
        ["GBP"] = new("£", true, false, 2),
        ["SEK"] = new("Kr", false, true, 0),
        ["NOK"] = new("kr", false, true, 0),
        ["DKK"] = new("kr", false, true, 0),
        ["PLN"] = new("zł", true, true, 2),
        ["CZK"] = new("Kč", false, true, 0),
        ["HUF"] = new("Ft", false, true, 0),
        ["CHF"] = new("CHF", false, true, 2),
        ["RUB"] = new("₽", false, true, 0),
        ["JPY"] = new("¥", true, false, 0),
        ["CNY"] = new("CN¥", true, false, 2),
        ["KRW"] = new("₩", true, false, 0),
        ["INR"] = new("₹", true, false, 2),
        ["SGD"] = new("S$", true, true, 2),
        ["HKD"] = new("HK$", true, true, 2),
        ["AUD"] = new("A$", true, true, 2),
        ["NZD"] = new("NZ$", true, true, 2),
        ["BRL"] = new("R$", true, true, 2),
        ["SAR"] = new("SAR", true, true, 2),
        ["AED"] = new("AED", true, true, 2),
        ["ZAR"] = new("R", true, true, 2),
        ["TRY"] = new("₺", true, true, 2),
        ["IDR"] = new("Rp", true, true, 0),
    };

    public static IReadOnlyDictionary<string, CurrencyFormatInfo> Known => Formats;

    public static string FormatPrice(string isoCurrencyCode, double amount)
    {
        if (string.IsNullOrWhiteSpace(isoCurrencyCode))
            throw new ArgumentException("Currency code must not be null or empty.", nameof(isoCurrencyCode));
        // The lookup ignores case anyway; upper case matters for the fallback, which prints the
        // code itself.
        var code = isoCurrencyCode.ToUpperInvariant();
        var value = Math.Abs(amount);
        var sign = amount < 0 ? "-" : "";
        // Used when the code is unknown or its entry fixes no decimals: 9999.5 XYZ reads "9,999.50
        // XYZ", 12000 XYZ reads "12,000 XYZ".
        var defaultDecimals = value < 10_000 ? 2 : 0;
        if (!Formats.TryGetValue(code, out var info))
            return sign + Number(value, defaultDecimals) + " " + code;
        var number = Number(value, info.FixedDecimalPlaces ?? defaultDecimals);
        var gap = info.SpaceBetween ? " " : "";
        // The minus comes before the symbol, not the digits: -1234.5 PLN gives "-zł 1,234.50".
        return sign + (info.SymbolBeforeNumber ? info.Symbol + gap + number : number + gap + info.Symbol);
    }

    private static string Number(double value, int decimals) =>
        value.ToString("N" + decimals, CultureInfo.InvariantCulture);
}
