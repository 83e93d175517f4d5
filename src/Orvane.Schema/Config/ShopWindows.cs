using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The shop window.</summary>
[Record]
public partial class ConfUIBillingWindow : ConfUIWindow
{
    [Any]
    public List<ConfUIBillingPage> pages = [];
}

/// <summary>Base of the shop pages.</summary>
[Record]
public partial class ConfUIBillingPage;

/// <summary>The page of gem offers.</summary>
[Record]
public partial class ConfUIBillingGemsPage : ConfUIBillingPage
{
    public List<ConfUIBillingOfferGems> offers = [];
}

/// <summary>The page of the daily special offers.</summary>
[Record]
public partial class ConfUIBillingDailySpecialPage : ConfUIBillingPage
{
    public string title = "";
}

/// <summary>Base of a shop offer.</summary>
[Record]
public partial class ConfUIBillingOffer
{
    public string title = "";
}

/// <summary>One gem offer.</summary>
[Record]
public partial class ConfUIBillingOfferGems : ConfUIBillingOffer
{
    public List<ConfBillingItemRef> refs = [];
}

/// <summary>The items sold as daily specials.</summary>
[Record]
public partial class ConfShopDailySpecial : ConfBase
{
    public List<ConfShopDailySpecialItem> items = [];
    public long time_to_update;
    public long trusted_period;
}

/// <summary>One daily special.</summary>
[Record]
public partial class ConfShopDailySpecialItem
{
    public uint max_usage;
    public ItemAmount item = new();
    public ItemAmount price = new();
}

/// <summary>The save-progress sign-in dialog.</summary>
[Record]
public partial class ConfUISaveProgressDialogWindow : ConfUIWindow
{
    public ConfUISaveProgressDialogIcon icons = new();
}

/// <summary>The icon of each sign-in provider.</summary>
[Record]
public partial class ConfUISaveProgressDialogIcon
{
    public string vk_icon = "";
    public string google_icon = "";
    public string apple_icon = "";
}

/// <summary>A window that shows rewards as item widgets (the new-level window is one: bundle entry "@windows/new_level").</summary>
[Record]
public partial class ConfUIRewardsWidgetWindow : ConfUIWindow
{
    public ConfUIWindowItemsPrefab items_prefab_map_window = new();
}

/// <summary>The rewards window.</summary>
[Record]
public partial class ConfUIRewardsWindow : ConfUIWindow
{
    public ConfUIWindowItemsPrefab event_items_prefab_map = new();
}

/// <summary>The main window of the payment chain offer.</summary>
[Record]
public partial class ConfUIPaymentChainWindow : ConfUIWindow
{
    public ConfUIWindowItemsPrefab items_prefab_map_window = new();
    public string items_claim_reward_prefab = "";
    public ConfPaymentChainVfx vfx = new();
}

/// <summary>Texts of the payment chain window (after the window title).</summary>
[Record]
public partial class ConfPaymentChainWindowLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string free = "";
    public string popup = "";
}

/// <summary>Effects of the payment chain window.</summary>
[Record]
public partial class ConfPaymentChainVfx
{
    public string element_unlock_vfx = "";
    public string claim_reward_vfx = "";
}

/// <summary>The player profile screen.</summary>
[Record]
public partial class ConfUIProfileScreen : ConfUIWindow
{
    [Any]
    public List<ConfUIProfileLayout> layouts = [];
}

/// <summary>One tab of the profile screen.</summary>
[Record]
public partial class ConfUIProfileLayout
{
    public ConfUIWindowLocalization localization = new();
}

/// <summary>The avatar tab.</summary>
[Record]
public partial class ConfUIProfileAvatarsLayout : ConfUIProfileLayout;

/// <summary>The default nickname and the nicknames given to stand-in players.</summary>
[Record]
public partial class ConfFakeNicknames : ConfBase
{
    public MetaI18NString default_nickname = new();
    public List<ConfFakeNickname> list = [];
}

/// <summary>An entry of `ConfFakeNicknames.list`.</summary>
[Record]
public partial class ConfFakeNickname
{
    public string nickname = "";
}

/// <summary>What a nickname change costs.</summary>
[Record]
public partial class ConfChangeNickname : ConfBase
{
    public ItemAmount price = new();
}

/// <summary>The avatars a player can choose from.</summary>
[Record]
public partial class ConfAvatarAvailableList : ConfBase
{
    public List<uint> list = [];
}

/// <summary>The comic window.</summary>
[Record]
public partial class ConfUIWindowComix : ConfUIWindow
{
    public List<ConfComixSlideSound> slide_sounds = [];
}

/// <summary>A sound for one slide.</summary>
[Record]
public partial class ConfComixSlideSound
{
    public int slide_index;
    public string sound = "";
}

/// <summary>The texts of the shop.</summary>
[Record]
public partial class ConfUIBillingLocalization : ConfUIWindowLocalization
{
    public string refresh_text = "";
    public string items_left_text = "";
    public string soldout_text = "";
    public string free_text = "";
    public string can_buy_text = "";
    public string no_store_text = "";
}

/// <summary>The texts of the purchase failure window.</summary>
[Record]
public partial class ConfUIBillingFailedLocalization : ConfUIWindowLocalization
{
    public string title_cancelled = "";
    public string title_wait = "";
    public string btn = "";
    public string description_cancelled = "";
    public string description_err_inet = "";
    public string description_err_not_ready = "";
    public string description_err_busy = "";
    public string description_err_disabled = "";
    public string description_err_declined = "";
    public string description_err_unsupported_build = "";
    public string description_err_unsupported_region = "";
    public string description_err_item_unavailable = "";
    public string description_err_server_internal = "";
    public string description_err_yookassa_wait_sberpay = "";
    public string description_err_unknown = "";
    public string description = "";
    public string description_rustore_not_installed = "";
    public string description_rustore_outdated = "";
    public string description_rustore_not_loggedin = "";
    public string description_rustore_not_loggedin_vkid_standalone = "";
    public string description_rustore_app_not_verified_yet = "";
    public string description_rustore_rate_limit_reached = "";
    public string description_rustore_mobile_operator = "";
    public string description_s2s_confirmation_wait_time_exceeded = "";

    /// <summary>A payment the card service could not settle yet: it is checked again, and granted once it clears.</summary>
    public string description_err_verify_pending = "";

    /// <summary>A payment received already, by another road of this game or by another game of the player.</summary>
    public string title_received = "";
    public string description_err_already_received = "";
}

/// <summary>The texts of the starter pack window.</summary>
[Record]
public partial class ConfUIStarterPackLocalization : ConfUIWindowLocalization
{
    public string profit_text = "";
    public ConfUITooltipLocalization tooltip_loc = new();
}

/// <summary>The texts of the test payment form of a developer run.</summary>
[Record]
public partial class ConfUITestPaymentLocalization : ConfUIWindowLocalization
{
    public string test_mark = "";
    public string store_title = "";
    public string card_title = "";
    public string confirm_title = "";
    public string note = "";
    public string local_note = "";
    public string pay = "";
    public string confirm = "";
    public string cancel = "";
}

/// <summary>The texts of the test ad of a developer run.</summary>
[Record]
public partial class ConfUITestAdLocalization : ConfUIWindowLocalization
{
    public string test_mark = "";
    public string note = "";
    public string watch = "";
    public string skip = "";
    public string chosen_for_player = "";
    public string not_chosen_for_player = "";
}

/// <summary>The texts of the test form's consent question, asked before the first test ad of a developer run.</summary>
[Record]
public partial class ConfUITestAdConsentLocalization : ConfUIWindowLocalization
{
    public string test_mark = "";
    public string question = "";
    public string allow = "";
    public string refuse = "";
}

/// <summary>The texts of the test form's ad debug panel; a unit line takes its id, loads asked, loads answered, shows and rewards.</summary>
[Record]
public partial class ConfUITestAdDebugLocalization : ConfUIWindowLocalization
{
    public string test_mark = "";
    public string consent = "";
    public string location = "";
    public string on = "";
    public string off = "";
    public string no_units = "";
    public string unit = "";
    public string close = "";
}
