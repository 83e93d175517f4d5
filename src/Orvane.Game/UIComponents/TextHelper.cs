using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvane.Game.UIComponents;

/// <summary>
/// Puts counts with the right plural form into configured texts: "{0:shell,shells,shells}" becomes "2 shells".
/// The forms are for one, for a few and for many, in the three-form scheme the texts are written for.
/// </summary>
public static partial class TextHelper
{
    [GeneratedRegex(@"\{(\d+):([^}]+)\}")]
    private static partial Regex Placeholder();

    public static string GetPluralizedText(string input, int[] counts) =>
        Placeholder()
            .Replace(input, match =>
            {
                // An index too large for a number stays in the text, as one beyond the counts does.
                if (
                    !int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                    || n >= counts.Length
                )
                    return match.Value;
                var count = counts[n];
                var forms = match.Groups[2].Value.Split(',').Select(f => f.Trim()).ToArray();
                return string.Format("{0} {1}", count, GetPluralForm(count, forms));
            });

    private static string GetPluralForm(int number, string[] forms)
    {
        if (forms.Length < 3)
            return forms[0];
        var m = (int)(Math.Abs((long)number) % 100);
        var d = m % 10;
        if (m is >= 11 and <= 19)
            return forms[2];
        if (d == 1)
            return forms[0];
        return d is >= 2 and <= 4 ? forms[1] : forms[2];
    }
}
