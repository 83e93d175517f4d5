/*
 * Turns a bound long into short text: OnValueChanged hands the value to FormatShort, which picks a
 * divisor and a suffix, and Short rounds the quotient and joins the two. A configured suffix wins
 * over the built-in one unless it is null or empty.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Views;

namespace Orvane.UIKit.Widgets.Counters;

/// <summary>A bound amount shortened to a few characters with a thousand, million or billion suffix.</summary>
[Requires(typeof(Text))]
public sealed class LongToShortTextView : ValueViewBase<long>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ConfDefaultText? _defaultText = null;

    [NotCopied]
    private Text? _text;

    public override void OnValueChanged(long value)
    {
        if (_text is not null)
            _text.Value = FormatShort(value);
    }

    public string FormatShort(long v) => FormatShort(v, _defaultText);

    /// <summary>The threshold is tested on the whole number, so 999,999 reads as a thousand thousands.</summary>
    public static string FormatShort(long v, ConfDefaultText? texts)
    {
        // The largest threshold comes first, since a billion would also pass the lower tests.
        // Negative values pass none of them, so -5,000 is written in full.
        if (v >= 1_000_000_000)
            return Short(v / 1_000_000_000d, Suffix(texts?.short_billion, "бб"));
        if (v >= 1_000_000)
            return Short(v / 1_000_000d, Suffix(texts?.short_million, "мм"));
        if (v >= 1_000)
            return Short(v / 1_000d, Suffix(texts?.short_thousand, "кк"));
        return v.ToString(CultureInfo.CurrentCulture);
    }

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    /// <summary>
    /// Halves round away from zero and a zero decimal is dropped: 1,250 gives 1.3 and 2,000 gives 2
    /// before the suffix.
    /// </summary>
    private static string Short(double quotient, string suffix) =>
        string.Format(
            CultureInfo.CurrentCulture,
            "{0:0.#}{1}",
            Math.Round(quotient, 1, MidpointRounding.AwayFromZero),
            suffix
        );

    private static string Suffix(string? configured, string fallback) =>
        string.IsNullOrEmpty(configured) ? fallback : configured;
}
