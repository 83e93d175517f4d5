namespace Orvane.Engine;

/// <summary>Reveals the characters of the text on its node one after another, each fading in along a curve.</summary>
public sealed class SequentialTextFadeIn : Component
{
    /// <summary>Seconds before the first character starts.</summary>
    public float delay;

    /// <summary>Seconds for the whole text.</summary>
    public float duration = 1;

    /// <summary>Opacity of one character over its own progress from 0 to 1.</summary>
    public Curve fadeCurve = Curve.Linear();

    [NotCopied]
    private Text? _text;

    [NotCopied]
    private double startTime;

    [NotCopied]
    private bool initialized;

    [NotCopied]
    private bool suppressTextChangedEvent;

    protected internal override void OnCreated() => _text = Node.GetComponent<Text>();

    protected internal override void OnEnabled()
    {
        if (_text is not null)
            _text.Changed += OnTextChanged;
        Reset();
    }

    protected internal override void OnDisabled()
    {
        if (_text is not null)
            _text.Changed -= OnTextChanged;
    }

    /// <summary>Hides every character and starts the fade over from now.</summary>
    public void Reset()
    {
        if (_text is null)
            return;
        suppressTextChangedEvent = true;
        startTime = World?.Time.Time ?? 0;
        initialized = false;
        var alpha = Alphas(_text.PlainText.Length);
        Array.Clear(alpha);
        _text.CharacterAlpha = alpha;
        initialized = true;
        suppressTextChangedEvent = false;
    }

    protected internal override void OnUpdate()
    {
        if (!initialized || _text is null || World is not { } world)
            return;
        var elapsed = (float)(world.Time.Time - startTime);
        var plain = _text.PlainText;
        if (elapsed < delay || plain.Length == 0)
            return;
        var alpha = Alphas(plain.Length);
        var slot = duration / plain.Length;
        for (var i = 0; i < plain.Length; i++)
        {
            if (char.IsWhiteSpace(plain[i]))
                continue;
            var progress = slot > 0 ? Math.Clamp((elapsed - delay - slot * i) / slot, 0, 1) : 1;
            alpha[i] = ByteOpacity(fadeCurve.Evaluate(progress));
        }
        _text.CharacterAlpha = alpha;
    }

    private void OnTextChanged(Text text)
    {
        if (!suppressTextChangedEvent && text == _text)
            Reset();
    }

    private float[] Alphas(int count) =>
        _text!.CharacterAlpha is { } existing && existing.Length == count ? existing : new float[count];

    // Opacity travels as a colour byte, so it is quantised the same way.
    private static float ByteOpacity(float opacity) => (int)(Math.Clamp(opacity, 0, 1) * 255) / 255f;
}
