/*
 * Holds the settings window's labels, email prompts and popup warnings, which start empty and add
 * to the texts inherited from `ConfUIWindowLocalization`.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the settings.</summary>
[Record]
public partial class ConfUISettingsLocalization : ConfUIWindowLocalization
{
    public string music_text = "";
    public string sound_text = "";
    public string support_btn = "";
    public string press_to_copy = "";
    public string id_copied = "";
    public string email_text = "";
    public string email_input_text = "";
    public string popup_symbol_warning = "";
    public string popup_invalid_email = "";
}
