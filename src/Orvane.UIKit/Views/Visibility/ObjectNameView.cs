using System.Globalization;

namespace Orvane.UIKit.Views.Visibility;

/// <summary>Names its node after the bound text, through a composite format.</summary>
public sealed class ObjectNameView : ValueViewBase<string>
{
    public string format = "{0}";

    public override void OnValueChanged(string value) =>
        Node.Name = string.Format(CultureInfo.CurrentCulture, format, value ?? "");
}
