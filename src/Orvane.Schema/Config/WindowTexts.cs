using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The base of every window text table.</summary>
[Record]
public partial class ConfUIWindowLocalization
{
    public string title = "";
}

/// <summary>The texts of the board screen.</summary>
[Record]
public partial class ConfUIM2MainLocalization : ConfUIWindowLocalization
{
    public string item_widget_empty_description = "";
    public string item_widget_rollback_description = "";
    public string item_widget_cooldown_description = "";
    public string item_widget_sell = "";
    public string item_widget_lvl = "";
    public string item_widget_skip = "";
    public string item_widget_open = "";
    public string item_widget_open_description = "";
    public string item_widget_improved = "";
    public string item_widget_improved_with_cooldown = "";
    public string item_widget_use_booster = "";
    public string message_recharging = "";
    public string message_locked = "";
    public string message_opening = "";
    public string message_non_inventory_item = "";
    public string message_full_inventory = "";
    public string message_full_field = "";
    public string message_booster_usage_error = "";
    public string bubble_orders_end = "";
    public string free_skip = "";
    public string not_enough = "";
    public string ad_free = "";
}

/// <summary>The texts of the item information.</summary>
[Record]
public partial class ConfUIM2ItemInfoLocalization : ConfUIWindowLocalization
{
    public string level = "";
    public string sequence1 = "";
    public string sequence2 = "";
    public string sequence3 = "";
    public string new_label = "";
    public string locked_item = "";
    public string items_inside = "";
}

/// <summary>The texts of the cupboard.</summary>
[Record]
public partial class ConfUIM2CupboardLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string slot_buy_question = "";
}

/// <summary>The texts of the energy shop.</summary>
[Record]
public partial class ConfUIM2EnergyShopLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string free = "";
    public string btn_ad = "";
    public string not_enough = "";
}

/// <summary>The texts of the bubble burst window.</summary>
[Record]
public partial class ConfUIM2BurstBubbleLocalization : ConfUIWindowLocalization
{
    public string paid_title = "";
    public string paid_description = "";
    public string free_description = "";
    public string cancel = "";
    public string burst = "";
    public string not_enough = "";
}

/// <summary>The texts of the booster information.</summary>
[Record]
public partial class ConfUIBoosterInfoLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string use = "";
}

/// <summary>The texts of the booster use confirmation.</summary>
[Record]
public partial class ConfUIBoosterUseLocalization : ConfUIWindowLocalization
{
    public string agree_btn = "";
    public string refuse_btn = "";
    public string not_enough = "";
}

/// <summary>The texts of the choice chest.</summary>
[Record]
public partial class ConfUIPendingChoiceChestLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string select_btn = "";
}

/// <summary>The texts of the choice chest information.</summary>
[Record]
public partial class ConfUIPendingChoiceChestInfoLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string level = "";
}

/// <summary>The texts of the generator multiplier plate windows.</summary>
[Record]
public partial class ConfUIM2GeneratorMultiplierPlateUILocalization : ConfUIWindowLocalization;

/// <summary>The texts of the home screen.</summary>
[Record]
public partial class ConfUIMainMenuLocalization : ConfUIWindowLocalization;

/// <summary>The texts of the quest window.</summary>
[Record]
public partial class ConfUIQuestLocalization : ConfUIWindowLocalization
{
    public string reward = "";
}

/// <summary>The texts of the new level window.</summary>
[Record]
public partial class ConfUINewLevelLocalization : ConfUIWindowLocalization
{
    public string reward = "";
    public string tap_to_continue = "";
}

/// <summary>The texts of the reward window.</summary>
[Record]
public partial class ConfUIRewardsWindowLocalization : ConfUIWindowLocalization
{
    public string event_rewards_title = "";
    public string tap_continue = "";
}

/// <summary>The texts of the main event window.</summary>
[Record]
public partial class ConfUIMainEventLocalization : ConfUIWindowLocalization
{
    public string start_description = "";
    public string claim_description = "";
    public string reward_tooltip = "";
    public string start_btn_text = "";
    public string claim_btn_text = "";
}

/// <summary>The texts of the location development window.</summary>
[Record]
public partial class ConfUILocationDevelopmentLocalization : ConfUIWindowLocalization
{
    public string title_location_open_state = "";
    public string description = "";
    public string btn = "";
    public string date_culture = "";
    public string date_format = "";
    public string location_name = "";
    public string location_open_text = "";
    public string default_location_name = "";
}

/// <summary>The texts of the location unlock window.</summary>
[Record]
public partial class ConfUILocationUnlockLocalization : ConfUIWindowLocalization
{
    public string button = "";
}

/// <summary>The texts of the intro comic.</summary>
[Record]
public partial class ConfUIComixLocalization : ConfUIWindowLocalization
{
    public string tap_to_continue = "";
}

/// <summary>The texts of the no window code names this class; a window record may carry it wherever a text table with a title alone serves.</summary>
[Record]
public partial class ConfUICutsceneDialogLocalization : ConfUIWindowLocalization;

/// <summary>The texts of the agreement window.</summary>
[Record]
public partial class ConfUIAgreementLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_accept = "";
}

/// <summary>The texts of the coin rules window.</summary>
[Record]
public partial class ConfUIRulesCoinsLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string tap_continue = "";
}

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

/// <summary>The texts of the exit confirmation.</summary>
[Record]
public partial class ConfUIGameExitLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_accept = "";
    public string btn_cancel = "";
}

/// <summary>The texts of the notification permission request.</summary>
[Record]
public partial class ConfUIRequestNotificationsLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_request = "";
    public string btn_cancel = "";
}

/// <summary>The texts of the rate-us window.</summary>
[Record]
public partial class ConfUIRateUsLocalization : ConfUIWindowLocalization
{
    public string description = "";
}

/// <summary>The texts of the satisfaction survey.</summary>
[Record]
public partial class ConfUISatisfactionSurveyLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_accept = "";
    public string rewards_title = "";
    public string rewards_description = "";
}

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
    public string or = "";
}

/// <summary>The texts of the state conflict window.</summary>
[Record]
public partial class ConfUIConflictStateLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string info = "";
    public string button_support = "";
    public string button_update = "";
    public string tooltip_help_text = "";
}

/// <summary>The texts of the no connection window.</summary>
[Record]
public partial class ConfUINoInternetLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string button = "";
}

/// <summary>The texts of the update windows.</summary>
[Record]
public partial class ConfUIUpdateGameLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string yes = "";
    public string no = "";
}

/// <summary>The texts of the pending letter texts embedded in `ConfPendingLetterText.localization`.</summary>
[Record]
public partial class ConfUIPendingLetterTextLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_continue = "";
}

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
    public string description = "";
    public string btn_continue = "";
}

/// <summary>The texts of the profile change confirmation.</summary>
[Record]
public partial class ConfUIProfileAproveChangeLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_ok = "";
    public string btn_no = "";
}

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
}

/// <summary>The texts of the starter pack window.</summary>
[Record]
public partial class ConfUIStarterPackLocalization : ConfUIWindowLocalization
{
    public string profit_text = "";
    public ConfUITooltipLocalization tooltip_loc = new();
}

/// <summary>The texts of the the tooltip texts embedded in `ConfUIStarterPackLocalization.tooltip_loc`.</summary>
[Record]
public partial class ConfUITooltipLocalization : ConfUIWindowLocalization;

/// <summary>The texts of the league leaderboard.</summary>
[Record]
public partial class ConfUIRoyalLeagueLeaderboardLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn = "";
}

/// <summary>The texts of the league rules.</summary>
[Record]
public partial class ConfUIRoyalLeagueRulesLocalization : ConfUIWindowLocalization
{
    public string step_one = "";
    public string step_two = "";
    public string step_three = "";
    public string ready_text = "";
    public string player_text = "";
    public string you_text = "";
    public string description = "";
    public string tap_to_continue = "";
}

/// <summary>The texts of the league start.</summary>
[Record]
public partial class ConfUIRoyalLeagueStartLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string start_button = "";
}

/// <summary>The texts of the league continue.</summary>
[Record]
public partial class ConfUIRoyalLeagueContinueLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string continue_button = "";
}

/// <summary>The texts of the league points exchange.</summary>
[Record]
public partial class ConfUIRoyalLeagueExchangeLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string no_money_text = "";
    public string tour_is_over_text = "";
}

/// <summary>The texts of the league missed.</summary>
[Record]
public partial class ConfUIRoyalLeagueMissedLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string close_button = "";
}

/// <summary>The texts of the league end for the first three places.</summary>
[Record]
public partial class ConfUIRoyalLeagueWinnersLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string continue_button = "";
}

/// <summary>The texts of the league end for the other places.</summary>
[Record]
public partial class ConfUIRoyalLeagueEndLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string continue_button = "";
}

/// <summary>The texts of the season pass main window.</summary>
[Record]
public partial class ConfSeasonPassMainScreenLocalization : ConfUIWindowLocalization
{
    public string bank_title = "";
    public string bank_description_locked = "";
    public string bank_description_unlocked = "";
    public string bank_description_in_process = "";
}

/// <summary>The texts of the season pass purchase.</summary>
[Record]
public partial class ConfUISeasonPassBuyLocalization : ConfUIWindowLocalization
{
    public string vip_pass_title = "";
    public string vip_pass_desc = "";
    public string super_pass_title = "";
    public string super_pass_desc = "";
    public string best_choose_desc1 = "";
    public string best_choose_desc2 = "";
    public string final_reward_name = "";
}

/// <summary>The texts of the season pass ticket reward.</summary>
[Record]
public partial class ConfUISeasonPassTicketRewardLocalization : ConfUIWindowLocalization
{
    public string vip_pass_name = "";
    public string vip_pass_desc = "";
    public string super_pass_name = "";
    public string super_pass_desc = "";
    public string tap_to_continue = "";
}

/// <summary>The texts of the fast derby main window.</summary>
[Record]
public partial class ConfUIFastDerbyMainLocalization : ConfUIWindowLocalization
{
    public string challenge = "";
    public string soon = "";
    public string announcement = "";
    public string btn_continue = "";
    public string end_event = "";
    public string victory = "";
    public string loss = "";
    public string challenge_tooltip = "";
    public string announcement_speech = "";
    public string victory_speech = "";
    public string loss_speech = "";
}

/// <summary>The texts of the zaruvize event main window.</summary>
[Record(ClassId = 155674071)]
public partial class ConfUIZaruvizeMainLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string active_mode = "";
    public string end_event = "";
    public string btn_continue = "";
}

/// <summary>The texts of the zaruvize mode activation.</summary>
[Record(ClassId = 85336207)]
public partial class ConfUIZaruvizeModeActivationLocalization : ConfUIWindowLocalization;

/// <summary>The texts of the zaruvize rules.</summary>
[Record(ClassId = 264817284)]
public partial class ConfUIZaruvizeRulesLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public string description4 = "";
    public string ready_order = "";
    public string btn_continue = "";
}

/// <summary>The texts of the starter bonus main window.</summary>
[Record]
public partial class ConfUIStarterBonusMainLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_continue = "";
}

/// <summary>The texts of the starter bonus reward.</summary>
[Record]
public partial class ConfUIStarterBonusRewardLocalization : ConfUIWindowLocalization
{
    public string btn_continue = "";
}

/// <summary>The texts of the sprint orders start window.</summary>
[Record]
public partial class ConfUISprintOrdersStartLocalization : ConfUIWindowLocalization
{
    public string prize_title = "";
    public string description = "";
    public string btn_continue = "";
}

/// <summary>The texts of the sprint orders main window.</summary>
[Record]
public partial class ConfUISprintOrdersMainLocalization : ConfUIWindowLocalization
{
    public string prize_title = "";
    public string goal_description = "";
    public string win_description = "";
    public string lose_description = "";
    public string timer_completed = "";
    public string progress_btn_continue = "";
    public string finish_btn_continue = "";
}

/// <summary>The texts of the sprint orders end window.</summary>
[Record]
public partial class ConfUISprintOrdersEndLocalization : ConfUIWindowLocalization
{
    public string timer_completed = "";
    public string win_description = "";
    public string lose_description = "";
    public string btn_continue = "";
}

/// <summary>The texts of the sprint orders information.</summary>
[Record]
public partial class ConfUISprintOrdersInfoLocalization : ConfUIWindowLocalization
{
    public string rule1 = "";
    public string rule2 = "";
    public string rule3 = "";
    public string rule_time = "";
    public string tap_to_continue = "";
}

/// <summary>The texts of the thunder event start and welcome windows.</summary>
[Record]
public partial class ConfUIThunderStartLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_continue = "";
}
