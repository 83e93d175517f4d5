/*
 * Writes a bound value into the node's Text component. OnValueChanged passes the value to SetText,
 * which runs it through PreProcess and then applies the pattern from GetFormatString. Subclasses
 * can override either hook to change the value or the pattern.
 */
using System.Globalization;
using Orvane.Engine;

namespace Orvane.UIKit.Views;

/// <summary>Shows a bound value as the text of its node, as it is or through a composite format.</summary>
[Requires(typeof(Text))]
public class TextView : ValueViewBase<object>
{
    public string format = "";

    [NotCopied]
    private Text? _text;

    protected override void OnCreated()
    {
        // Fetched before base.OnCreated, so a value delivered there already has a text to go to.
        _text = Node.GetComponent<Text>();
        base.OnCreated();
    }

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
        // With no pattern the value is converted directly; with "{0:N0}", 1234 shows as "1,234" in
        // an English culture.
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
