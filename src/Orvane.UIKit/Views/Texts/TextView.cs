using System.Globalization;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Texts;

/// <summary>Shows a bound value as the text of its node, as it is or through a composite format.</summary>
[Requires(typeof(Text))]
public class TextView : ValueViewBase<object>
{
    public string format = "";

    [NotCopied]
    private Text? _text;

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        base.OnCreated();
        if (TakesChars)
            _binding!.TakeCharsInstead(SetChars);
    }

    /// <summary>
    /// Whether a bound text that carries its characters is shown from them, with no string made: so it is when the
    /// view shows the value as it is. A view that changes the value before showing it turns this off.
    /// </summary>
    protected virtual bool TakesChars => string.IsNullOrEmpty(GetFormatString());

    private void SetChars(ReadOnlySpan<char> chars) => _text?.SetChars(chars);

    public override void OnValueChanged(object value)
    {
        if (value is null)
            SetTextValue("");
        if (HasViewModel)
            SetText(value!);
    }

    protected void SetText(object? value)
    {
        if (_text is null)
            return;
        var shown = PreProcess(value);
        var pattern = GetFormatString();
        SetTextValue(
            string.IsNullOrEmpty(pattern)
                ? Convert.ToString(shown, CultureInfo.CurrentCulture) ?? ""
                : string.Format(CultureInfo.CurrentCulture, pattern, shown)
        );
    }

    protected virtual object? PreProcess(object? value) => value;

    protected virtual string GetFormatString() => format;

    private void SetTextValue(string text)
    {
        if (_text is not null)
            _text.Value = text;
    }
}
