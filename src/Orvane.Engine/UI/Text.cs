namespace Orvane.Engine;

/// <summary>Draws text in its rectangle with a glyph font: colour, alignment, wrapping and optional auto size.</summary>
/// <remarks>The layout is kept and redone only when the text, font, size, settings or rectangle size change.</remarks>
public sealed class Text : Graphic, ILayoutSource
{
    [NotCopied]
    private readonly List<GlyphQuad> _glyphs = [];

    [NotCopied]
    private readonly List<(int Start, int End, float Width)> _lines = [];

    [NotCopied]
    private LayoutKey _laidOut;

    private string _value = "";

    /// <summary>The font used when a text names none; the game sets it when its fonts are loaded.</summary>
    public static Font? DefaultFont { get; set; }

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (_value == value)
                return;
            _value = value;
            Node.TransformChanged();
            Changed?.Invoke(this);
        }
    }

    public Font? Font { get; set; }

    /// <summary>Size in canvas units (roughly the height of a line's capitals plus descenders).</summary>
    public float FontSize { get; set; } = 36;

    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks (or grows) the size between <see cref="AutoSizeMin"/> and <see cref="AutoSizeMax"/> so the text fits.</summary>
    public bool AutoSize { get; set; }

    public float AutoSizeMin { get; set; } = 10;

    public float AutoSizeMax { get; set; } = 72;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Per-character alpha multipliers (by character index); characters beyond the array are opaque.</summary>
    public float[]? CharacterAlpha { get; set; }

    /// <summary>Raised when <see cref="Value"/> changes.</summary>
    public event Action<Text>? Changed;

    /// <summary>Times the layout was computed; stays put while nothing changes.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The size the text is drawn at after auto sizing.</summary>
    public float RenderedSize { get; private set; }

    public Font? EffectiveFont => Font ?? DefaultFont;

    /// <summary>Width the text takes on one line at <see cref="FontSize"/>.</summary>
    public float PreferredWidth => EffectiveFont is { } f ? TextLayout.MeasureWidth(f, _value, FontSize) : 0;

    /// <summary>Height the text takes in the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (EffectiveFont is not { } f)
                return 0;
            var lines = TextLayout.CountLines(f, _value, FontSize, Wrap ? Rect.Rect.Width : 0);
            var scale = FontSize / f.Data.Size;
            return (lines - 1) * f.Data.LineHeight * scale * LineSpacing + (f.Data.Ascent - f.Data.Descent) * scale;
        }
    }

    /// <summary>Width of the widest drawn line.</summary>
    public float RenderedWidth
    {
        get
        {
            EnsureLayout();
            float widest = 0;
            foreach (var line in _lines)
                widest = Math.Max(widest, line.Width);
            return widest;
        }
    }

    public IReadOnlyList<GlyphQuad> Glyphs
    {
        get
        {
            EnsureLayout();
            return _glyphs;
        }
    }

    public float MinSize(int axis) => 0;

    public float PreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    public float FlexibleSize(int axis) => 0;

    public override void Draw(DrawList list, float alpha)
    {
        if (EffectiveFont is not { } font)
            return;
        EnsureLayout();
        var tint = Tint(alpha);
        var charAlpha = CharacterAlpha;
        foreach (var g in _glyphs)
        {
            var c =
                charAlpha is not null && g.CharIndex < charAlpha.Length
                    ? tint.WithAlpha(tint.A * charAlpha[g.CharIndex])
                    : tint;
            AddLocalQuad(list, font.PageId, g.Source, g.Local, c);
        }
    }

    private void EnsureLayout()
    {
        if (EffectiveFont is not { } font)
            return;
        var rect = Rect.Rect;
        var key = new LayoutKey(
            _value,
            font,
            FontSize,
            rect,
            Alignment,
            VerticalAlignment,
            Wrap,
            AutoSize,
            AutoSizeMin,
            AutoSizeMax,
            LineSpacing
        );
        if (key == _laidOut)
            return;
        _laidOut = key;
        LayoutCount++;
        RenderedSize = AutoSize ? FitSize(font, rect) : FontSize;
        _glyphs.Clear();
        TextLayout.Layout(
            font,
            _value,
            RenderedSize,
            rect,
            Wrap,
            Alignment,
            VerticalAlignment,
            LineSpacing,
            _glyphs,
            _lines
        );
    }

    private float FitSize(Font font, Rect rect)
    {
        // Whole sizes only, so that a size that just fits is found exactly.
        int lo = (int)MathF.Ceiling(AutoSizeMin),
            hi = (int)MathF.Floor(AutoSizeMax);
        if (hi <= lo || !Fits(font, lo + 1, rect))
            return lo;
        while (hi > lo)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(font, mid, rect))
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    private bool Fits(Font font, float size, Rect rect)
    {
        var scale = size / font.Data.Size;
        if (!Wrap && TextLayout.MeasureWidth(font, _value, size) > rect.Width)
            return false;
        var lines = TextLayout.CountLines(font, _value, size, Wrap ? rect.Width : 0);
        var height =
            (lines - 1) * font.Data.LineHeight * scale * LineSpacing + (font.Data.Ascent - font.Data.Descent) * scale;
        if (Wrap && TextLayout.MeasureWidth(font, LongestWord(), size) > rect.Width)
            return false;
        return height <= rect.Height;
    }

    private string LongestWord()
    {
        var longest = "";
        foreach (var word in _value.Split(' ', '\n'))
            if (word.Length > longest.Length)
                longest = word;
        return longest;
    }

    private readonly record struct LayoutKey(
        string? Text,
        Font? Font,
        float Size,
        Rect Rect,
        HorizontalAlignment Alignment,
        VerticalAlignment Vertical,
        bool Wrap,
        bool AutoSize,
        float Min,
        float Max,
        float Spacing
    );
}
