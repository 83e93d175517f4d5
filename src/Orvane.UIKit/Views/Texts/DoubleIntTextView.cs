/*
 * Combines two bound integers into one text. Redraw has Part word each value, from its table or as
 * a plain number, and puts both results into format. With both flags on and empty tables, 3 and 10
 * show as "3/10".
 */
using System.Globalization;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Texts;

/// <summary>Shows two bound integers in one pattern, each optionally worded by a table of per-value formats.</summary>
[Requires(typeof(Text))]
public sealed class DoubleIntTextView : PairViewBase<int, int>
{
    public string format = "{0}/{1}";
    public bool formatFirst;
    public List<IntToFormatPair> firstFormats = [];
    public bool formatSecond;
    public List<IntToFormatPair> secondFormats = [];

    [NotCopied]
    private Text? _text;

    protected override void OnCreated()
    {
        // Must precede base.OnCreated, as Redraw does nothing while _text is null.
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

    protected override void Redraw()
    {
        if (_text is null)
            return;
        var first = Part(Value1, firstFormats, formatFirst).Replace("\\n", "\n");
        var second = Part(Value2, secondFormats, formatSecond);
        _text.Value = string.Format(CultureInfo.CurrentCulture, format, first, second);
    }

    private static string Part(int value, List<IntToFormatPair> formats, bool useValue)
    {
        // The first entry for the value wins. For 3 with the entry "x{0}", useValue gives "x3",
        // while without it the entry is returned unformatted. A value with no entry shows as its
        // number, or as nothing when useValue is off.
        var pair = formats.Find(p => p.Value == value);
        if (pair is not null)
            return useValue ? string.Format(CultureInfo.CurrentCulture, pair.Format, value) : pair.Format;
        return useValue ? value.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The wording of one value.</summary>
    public sealed class IntToFormatPair
    {
        public int Value;
        public string Format = "";
    }
}
