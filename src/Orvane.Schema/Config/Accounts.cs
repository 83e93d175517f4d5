using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the save progress window.</summary>
[Record]
public partial class ConfUISaveProgressLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string description_gift = "";
    public string signin_google = "";
    public string signin_apple = "";
    public string signin_vk = "";
    public string authenticated = "";
}

/// <summary>The texts of the sign-in result dialog.</summary>
[Record]
public partial class ConfUISaveProgressDialogLocalization : ConfUIWindowLocalization
{
    public string title_failed = "";
    public string title_signin_success = "";
    public string title_signout_success = "";
    public string title_signin_on_device = "";
    public string signin_on_device_success = "";
    public string signin_google_success = "";
    public string signin_apple_success = "";
    public string signin_vk_success = "";
    public string signout_google_success = "";
    public string signout_apple_success = "";
    public string signout_vk_success = "";
    public string signin_google_failed = "";
    public string signin_apple_failed = "";
    public string signin_vk_failed = "";
    public string signout_google_failed = "";
    public string signout_apple_failed = "";
    public string signout_vk_failed = "";
    public string btn_success = "";
    public string btn_failed = "";
}

/// <summary>The texts of the sign-out confirmation.</summary>
[Record]
public partial class ConfUISaveProgressCancelLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_accept = "";
    public string btn_reject = "";
}

/// <summary>The texts of the save progress reward popup.</summary>
[Record]
public partial class ConfUISaveProgressPopupLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string reward_description = "";
    public string btn = "";
}

/// <summary>The texts of the sign-in reward texts embedded in `ConfAuthReward.localization`.</summary>
[Record]
public partial class ConfUIAuthRewardLocalization : ConfUIWindowLocalization
{
    public string rewards_title = "";
    public string rewards_desc = "";
    public string rewards_claim = "";

    /// <summary>The title and text instead when the account is a made-up one of this device, which keeps nothing.</summary>
    public string rewards_title_on_device = "";
    public string rewards_desc_on_device = "";
}

/// <summary>The texts of the window `UIBadAuth`.</summary>
[Record]
public partial class ConfUIBadAuthLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string button_quit = "";
}

/// <summary>The texts of the test sign-in form of a developer run.</summary>
[Record]
public partial class ConfUITestSignInLocalization : ConfUIWindowLocalization
{
    public string test_mark = "";
    public string vk_title = "";
    public string google_title = "";
    public string prompt = "";
    public string note = "";
    public string local_note = "";
    public string user_a = "";
    public string user_b = "";
    public string cancel = "";
}

/// <summary>The texts of the test support widget of a developer run.</summary>
[Record]
public partial class ConfUITestSupportLocalization : ConfUIWindowLocalization
{
    public string test_mark = "";
    public string home_title = "";
    public string tickets_title = "";
    public string feedback_title = "";
    public string note = "";
    public string empty = "";
    public string placeholder = "";
    public string answer_prefix = "";
    public string waiting = "";
    public string send = "";
    public string close = "";
    public string unreachable = "";
    public string write_first = "";
}
