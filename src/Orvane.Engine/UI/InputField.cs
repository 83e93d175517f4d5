namespace Orvane.Engine;

/// <summary>Which characters an <see cref="InputField"/> accepts.</summary>
public enum CharacterFilter
{
    None,
    Integer,
    Decimal,
    Alphanumeric,
    Name,
    Email,
}

/// <summary>
/// A one-line text entry: focused by a tap, fed by typed characters, with a filter, a limit and a submit on Enter. A
/// value wider than its text view shows its end, where typing goes on, after an ellipsis.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class InputField : Component, IPointerClickHandler
{
    private const string Ellipsis = "\u2026";

    private string _value = "";
    private float _shownWidth = -1;

    public Text? TextView;

    /// <summary>Shown (in the text view) while the value is empty.</summary>
    public Text? Placeholder;

    public CharacterFilter Filter;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit;

    public bool Interactable = true;

    /// <summary>Extra test for each typed character, applied after <see cref="Filter"/>.</summary>
    public Func<string, int, char, bool>? Validate;

    public event Action<string>? ValueChanged;

    public event Action<string>? Submitted;

    public bool IsFocused { get; private set; }

    public string Value
    {
        get => _value;
        set => SetValue(value ?? "", notify: true);
    }

    public void Focus() => IsFocused = Interactable;

    public void Blur() => IsFocused = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && CanvasGroup.AllowsInteraction(Node))
            Focus();
    }

    /// <summary>Whether a character may be added at a position under the field's filter and limit.</summary>
    public bool Accepts(string text, int position, char c)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit || char.IsControl(c))
            return false;
        var ok = Filter switch
        {
            CharacterFilter.Integer => char.IsAsciiDigit(c) || c == '-' && position == 0 && !text.Contains('-'),
            CharacterFilter.Decimal => char.IsAsciiDigit(c)
                || c == '-' && position == 0 && !text.Contains('-')
                || c == '.' && !text.Contains('.'),
            CharacterFilter.Alphanumeric => char.IsLetterOrDigit(c),
            CharacterFilter.Name => char.IsLetter(c) || c == ' ' && position > 0 && text[^1] != ' ' || c is '\'' or '-',
            CharacterFilter.Email => char.IsLetterOrDigit(c)
                || "@._-+".Contains(c) && !(c == '@' && text.Contains('@')),
            _ => true,
        };
        return ok && (Validate?.Invoke(text, position, c) ?? true);
    }

    protected internal override void OnUpdate()
    {
        if (TextView is not null && TextView.Rect.Rect.Width != _shownWidth)
            Show();
        if (!IsFocused || World is not { } world)
            return;
        var input = world.Input;
        var text = _value;
        foreach (var c in input.TypedText)
            if (Accepts(text, text.Length, c))
                text += c;
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
            text = text[..^1];
        SetValue(text, notify: true);
        if (input.GetKeyDown(Key.Enter))
        {
            Blur();
            Submitted?.Invoke(_value);
        }
        else if (input.PointerDownThisFrame && !HitsSelf(world))
            Blur();
    }

    protected internal override void OnEnabled() => Show();

    protected internal override void OnDisabled() => Blur();

    private bool HitsSelf(World world)
    {
        var hit = world.Renderer.HitTest(world.Input.PointerWorldPosition);
        return hit is not null && hit.IsChildOf(Node);
    }

    private void SetValue(string value, bool notify)
    {
        if (value == _value)
            return;
        _value = value;
        Show();
        if (notify)
            ValueChanged?.Invoke(value);
    }

    private void Show()
    {
        if (TextView is not null)
        {
            TextView.RichText = false;
            _shownWidth = TextView.Rect.Rect.Width;
            TextView.Value = Fitted(TextView, _value, _shownWidth);
        }
        Placeholder?.Node.SetActive(_value.Length == 0);
    }

    /// <summary>The value as it fits the width: whole, or its longest end that fits after an ellipsis.</summary>
    private static string Fitted(Text view, string value, float width)
    {
        if (view.EffectiveFont is not { } font || width <= 0)
            return value;
        var size = view.FontSize;
        if (TextLayout.MeasureWidth(font, value, size) <= width)
            return value;
        var room = width - TextLayout.MeasureWidth(font, Ellipsis, size);
        // The fewest characters cut from the front that leave the rest within the room.
        int lo = 1,
            hi = value.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (TextLayout.MeasureWidth(font, value, mid, value.Length, size) <= room)
                hi = mid;
            else
                lo = mid + 1;
        }
        return Ellipsis + value[lo..];
    }
}
