/*
 * Holds the wording of the e-mail request on top of the shared window texts, each field starting
 * empty rather than null.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the e-mail request.</summary>
[Record]
public partial class ConfUIEmailRequestLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string act_description = "";
    public string input_text = "";
    public string btn_confirm = "";
    public string popup_symbol_warning = "";
    public string popup_invalid_email = "";
    public string law = "";
    public string auth = "";
    /// <summary>
    /// C# reserves `or` only inside patterns, so the field needs no @ prefix.
    /// </summary>
    public string or = "";
}
