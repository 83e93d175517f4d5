using Orvane.Engine;

namespace Orvane.UIKit.Widgets;

/// <summary>Colours its graphic pulsing green while the value is valid and pulsing red while it is not.</summary>
[Requires(typeof(Graphic))]
public class HighlightInvalidValue : Component
{
    [NotCopied]
    protected Graphic? Field;

    [NotCopied]
    private Color _original;

    protected override void OnCreated()
    {
        Field = Node.GetComponent<Graphic>();
        _original = Field?.Color ?? Color.White;
    }

    public Color OriginalColor => _original;

    public virtual bool IsValid() => false;

    // Switched off, the graphic goes back to its own colour rather than stay at the pulse's last shade.
    protected override void OnDisabled()
    {
        if (Field is not null)
            Field.Color = _original;
    }

    protected override void OnLateUpdate()
    {
        if (Field is null || World is not { } world)
            return;
        var x = MathF.Min(1, MathF.Abs(MathF.Sin(4 * (float)world.Time.Time)));
        Field.Color = IsValid() ? SuccessfulColor(x) : ErrorColor(x);
    }

    public static Color ErrorColor(float x) => new(1, 1 - x, 1 - x, 1);

    public static Color SuccessfulColor(float x) => new(1 - x, 1, 1 - x, 1);
}

/// <summary>Marks a text as a debug one (it starts with a zero width space) by pulsing it red.</summary>
public sealed class UITextFieldValidate : HighlightInvalidValue
{
    public const char DEBUG_SYMBOL = '\u200B';

    public override bool IsValid() => Field is not Text { Value: { Length: > 0 } value } || value[0] != DEBUG_SYMBOL;
}

/// <summary>Pulses a text red while it holds letters that were not marked as translated.</summary>
public sealed class TextFieldValidateI18N : HighlightInvalidValue
{
    public override bool IsValid()
    {
        if (Field is not Text { Value: { Length: > 0 } value })
            return true;
        var text = value.Trim('%', '$', '*', 'x');
        if (text.StartsWith("RUB ", StringComparison.Ordinal))
            text = text.Replace("RUB ", "");
        return !text.Any(char.IsLetter) || text.Contains('\u200B') || text.Contains('\u2060');
    }
}
