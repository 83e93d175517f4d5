namespace Orvane.Engine;

/// <summary>Draws text in its rectangle with a glyph font: colour, alignment, wrapping and optional auto size.</summary>
/// <remarks>
/// The layout is kept and redone only when the text, font, size, settings or rectangle size change. A font material
/// adds a face colour, an outline and a soft shadow (see <see cref="TextMaterialDrawer"/>). A text that changes often
/// (a countdown) is handed over as characters with <see cref="SetChars"/>: they are copied into the text's own buffer
/// and laid out from there, and its string is made only when someone reads <see cref="Value"/>.
/// </remarks>
public sealed partial class Text : Graphic, ILayoutSource
{
    [NotCopied]
    private readonly List<GlyphQuad> _glyphs = [];

    [NotCopied]
    private readonly List<(int Start, int End, float Width)> _lines = [];

    [NotCopied]
    private LayoutKey _laidOut;

    [NotCopied]
    private readonly List<TextStyleRun> _runs = [];

    // The text is _value when that is set; after SetChars it is the characters of _chars up to _length, and _value
    // is made from them when first read.
    private string? _value = "";

    private char[] _chars = [];

    private int _length;

    // Counts the changes of the text: the layout and the plain text are kept for one count.
    private int _changes;

    // The text without its markup when it has any; null when the text shows as it is.
    [NotCopied]
    private string? _plain;

    [NotCopied]
    private int _plainChanges = -1;

    [NotCopied]
    private bool _plainIsRich;

    /// <summary>The font used when a text names none; the game sets it when its fonts are loaded.</summary>
    public static Font? DefaultFont { get; set; }

    public string Value
    {
        get => _value ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value))
            {
                _value ??= value;
                return;
            }
            _value = value;
            OnValueChanged();
        }
    }

    /// <summary>The text's characters, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _value is { } value ? value : _chars.AsSpan(0, _length);

    /// <summary>
    /// Sets the text from characters, as <see cref="Value"/> does from a string, without making one: they are copied
    /// into the text's own buffer, which grows only when a longer text comes.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars))
            return;
        if (_chars.Length < chars.Length)
            _chars = new char[Math.Max(chars.Length, _chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
        OnValueChanged();
    }

    private void OnValueChanged()
    {
        _changes++;
        Node.TransformChanged();
        Changed?.Invoke(this);
    }

    public Font? Font { get; set; }

    /// <summary>The look of the glyphs beyond the colour: face, outline and shadow; none draws them plain.</summary>
    public Material? FontMaterial
    {
        get => _fontMaterial;
        set
        {
            if (value is not null && value.Shader != MaterialShader.Text)
                throw new ArgumentException(
                    $"A text draws with a text material; '{value.Name}' is a {value.Shader.Name} material."
                );
            _fontMaterial = value;
        }
    }

    private Material? _fontMaterial;

    /// <summary>Reads colour, underline and link tags in <see cref="Value"/>; off, the text shows as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The text as shown: <see cref="Value"/> without its markup.</summary>
    public string PlainText
    {
        get
        {
            ReadPlain();
            return _plain ?? Value;
        }
    }

    // The characters laid out: the text itself unless it has markup to take out.
    private ReadOnlySpan<char> PlainChars
    {
        get
        {
            ReadPlain();
            return _plain is { } plain ? plain : Chars;
        }
    }

    private void ReadPlain()
    {
        if (_plainChanges == _changes && _plainIsRich == RichText)
            return;
        _plainChanges = _changes;
        _plainIsRich = RichText;
        _runs.Clear();
        _plain = RichText && Chars.Contains('<') ? Orvane.Engine.RichText.Parse(Value, _runs) : null;
    }

    /// <summary>Height of an underline, as a share of the size.</summary>
    public float UnderlineThickness { get; set; } = 0.06f;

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
    public float PreferredWidth => EffectiveFont is { } f ? TextLayout.MeasureWidth(f, PlainChars, FontSize) : 0;

    /// <summary>Height the text takes in the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (EffectiveFont is not { } f)
                return 0;
            var lines = TextLayout.CountLines(f, PlainChars, FontSize, Wrap ? Rect.Rect.Width : 0);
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
        if (_fontMaterial is { } material)
        {
            DrawBehindFace(list, font, material, tint);
            tint *= material.GetColor(TextMaterialDrawer.FaceColor);
        }
        var run = 0;
        foreach (var g in _glyphs)
        {
            if (g.Local.Width <= 0 || g.Local.Height <= 0)
                continue;
            AddLocalQuad(list, font.PageId, g.Source, g.Local, GlyphTint(tint, g.CharIndex, ref run));
        }
        if (_runs.Count > 0)
            DrawUnderlines(list, tint);
    }

    /// <summary>The link id under a world point, or null.</summary>
    public string? LinkAt(System.Numerics.Vector2 worldPoint)
    {
        if (PlainChars.Length == 0 || _runs.Count == 0 || EffectiveFont is not { } font)
            return null;
        EnsureLayout();
        var p = Node.InverseTransformPoint(new System.Numerics.Vector3(worldPoint, 0));
        var scale = RenderedSize / font.Data.Size;
        foreach (var g in _glyphs)
        {
            if (
                p.X < g.Left
                || p.X > g.Right
                || p.Y < g.Baseline + font.Data.Descent * scale
                || p.Y > g.Baseline + font.Data.Ascent * scale
            )
                continue;
            return RunAt(g.CharIndex)?.Link;
        }
        return null;
    }

    private Color GlyphTint(Color tint, int index, ref int run)
    {
        while (run < _runs.Count && _runs[run].End <= index)
            run++;
        var c = tint;
        if (run < _runs.Count && _runs[run].Start <= index && _runs[run].Color is { } colour)
            c = (colour * Color * StateTint) with { A = colour.A * tint.A };
        if (CharacterAlpha is { } charAlpha && index < charAlpha.Length)
            c = c.WithAlpha(c.A * charAlpha[index]);
        return c;
    }

    private TextStyleRun? RunAt(int index)
    {
        foreach (var r in _runs)
            if (r.Start <= index && index < r.End)
                return r;
        return null;
    }

    private void DrawUnderlines(DrawList list, Color tint)
    {
        var thickness = RenderedSize * UnderlineThickness;
        var i = 0;
        while (i < _glyphs.Count)
        {
            if (RunAt(_glyphs[i].CharIndex) is not { Underline: true } run)
            {
                i++;
                continue;
            }
            var first = _glyphs[i];
            var last = first;
            while (
                i + 1 < _glyphs.Count
                && _glyphs[i + 1].Baseline == first.Baseline
                && RunAt(_glyphs[i + 1].CharIndex) is { Underline: true }
            )
                last = _glyphs[++i];
            i++;
            var colour = run.Color is { } c ? c with { A = c.A * tint.A } : tint;
            var local = new Rect(first.Left, first.Baseline - thickness * 2, last.Right - first.Left, thickness);
            AddLocalQuad(list, TexturePages.White, Sprite.White.Source, local, colour);
        }
    }

    private void EnsureLayout()
    {
        if (EffectiveFont is not { } font)
            return;
        var rect = Rect.Rect;
        var key = new LayoutKey(
            _changes,
            RichText,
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
        if (key.SameAs(_laidOut))
            return;
        _laidOut = key;
        LayoutCount++;
        RenderedSize = AutoSize ? FitSize(font, rect) : FontSize;
        _glyphs.Clear();
        TextLayout.Layout(
            font,
            PlainChars,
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
        if (!Wrap && TextLayout.MeasureWidth(font, PlainChars, size) > rect.Width)
            return false;
        var lines = TextLayout.CountLines(font, PlainChars, size, Wrap ? rect.Width : 0);
        var height =
            (lines - 1) * font.Data.LineHeight * scale * LineSpacing + (font.Data.Ascent - font.Data.Descent) * scale;
        if (Wrap && LongestWordWidth(font, size) > rect.Width)
            return false;
        return height <= rect.Height;
    }

    /// <summary>The width of the longest word (by characters, the first of equals), measured without cutting it out.</summary>
    private float LongestWordWidth(Font font, float size)
    {
        var text = PlainChars;
        int bestStart = 0,
            bestLength = 0,
            start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != ' ' && text[i] != '\n')
                continue;
            if (i - start > bestLength)
                (bestStart, bestLength) = (start, i - start);
            start = i + 1;
        }
        return TextLayout.MeasureWidth(font, text, bestStart, bestStart + bestLength, size);
    }

    private readonly record struct LayoutKey(
        int Changes,
        bool Rich,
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
    )
    {
        // Field by field: the generated equality was seen to allocate in optimised code on some frames, and this
        // runs for every label every frame.
        public bool SameAs(in LayoutKey other) =>
            Changes == other.Changes
            && Rich == other.Rich
            && ReferenceEquals(Font, other.Font)
            && Size == other.Size
            && Rect.X == other.Rect.X
            && Rect.Y == other.Rect.Y
            && Rect.Width == other.Rect.Width
            && Rect.Height == other.Rect.Height
            && Alignment == other.Alignment
            && Vertical == other.Vertical
            && Wrap == other.Wrap
            && AutoSize == other.AutoSize
            && Min == other.Min
            && Max == other.Max
            && Spacing == other.Spacing;
    }
}
