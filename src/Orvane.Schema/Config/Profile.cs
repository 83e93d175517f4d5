/*
 * Holds the texts of the profile windows: the editor, the profile screen, the nickname change and
 * two confirmations. Each record extends `ConfUIWindowLocalization` and stands alone, with no
 * reference to the others. The strings start empty, so an unset text is blank rather than null.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the profile editor.</summary>
[Record]
public partial class ConfUIProfileLocalization : ConfUIWindowLocalization
{
    public string btn_save = "";
    public string popup_save_success = "";
    public string popup_save_fail_avatar = "";
    public string popup_coming_soon = "";
}

/// <summary>The texts of the profile screen.</summary>
[Record]
public partial class ConfUIProfileScreenLocalization : ConfUIWindowLocalization
{
    public string royal_league_stats = "";
    public string rl_points = "";
    public string rl_points_max = "";
    public string rl_wins = "";
    public string stats = "";
    public string locations_complete = "";
    public string offers_complete = "";
    public string likes_collected = "";
}

/// <summary>The texts of the nickname change.</summary>
[Record]
public partial class ConfUIProfileChangeNameLocalization : ConfUIWindowLocalization
{
    public string input_text = "";
    public string btn_continue = "";
    public string btn_price = "";
    public string description = "";
    public string title_change = "";
    public string description_change = "";
    public string description_change1 = "";
    public string description_confirmation = "";
    /// <summary>
    /// Kept apart from the invalid name and missing text messages below, so each kind of rejected
    /// input can have its own wording.
    /// </summary>
    public string popup_invalid_char_text = "";
    public string popup_invalid_name_text = "";
    public string popup_no_text = "";
    public string popup_can_buy_text = "";
    public string popup_confirmation = "";
}

/// <summary>The texts of the nickname confirmation.</summary>
[Record]
public partial class ConfUIProfileAproveNameLocalization : ConfUIWindowLocalization
{
    /// <summary>
    /// Independent of the field of the same name in the nickname change record; rewording one
    /// leaves the other as it is.
    /// </summary>
    public string description = "";
    public string btn_continue = "";
}

/// <summary>The texts of the profile change confirmation.</summary>
[Record]
public partial class ConfUIProfileAproveChangeLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_ok = "";
    /// <summary>
    /// The refusing answer; the nickname confirmation above has only a continue button.
    /// </summary>
    public string btn_no = "";
}
