using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the window `UILuckyRiverMainScreen`.</summary>
[Record]
public partial class ConfUILuckyRiverMainLocalization : ConfUIWindowLocalization
{
    public string final_reward = "";
    public string description = "";
    public string tooltip_title = "";
    public string tooltip_description_1 = "";
    public string tooltip_description_2 = "";
    public string reward_title = "";
    public string reward_description = "";
    public string reward_continue_btn = "";
}

/// <summary>The texts of the window `UILuckyRiverFinishScreen`.</summary>
[Record]
public partial class ConfUILuckyRiverFinishLocalization : ConfUIWindowLocalization
{
    public string finish = "";
    public string complete = "";
    public string finish_description = "";
    public string complete_description = "";
    public string continue_btn = "";
}

/// <summary>The texts of the window `UICrazyCauldronsMain`.</summary>
[Record]
public partial class ConfUICrazyCauldronsMainUILocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_continue = "";
    public string tooltip_description_1 = "";
    public string tooltip_description_2 = "";
    public string tooltip_description_3 = "";
}

/// <summary>The texts of the window `UICrazyCauldronsInfo`.</summary>
[Record]
public partial class ConfUICrazyCauldronsInfoLocalization : ConfUIWindowLocalization
{
    public string rule1 = "";
    public string rule2 = "";
    public string rule3 = "";
    public string rule_time = "";
    public string tap_to_continue = "";
}

/// <summary>The texts of the window `UICrazyCauldronsUnlock`.</summary>
[Record]
public partial class ConfUICrazyCauldronsUnlockLocalization : ConfUIWindowLocalization
{
    public string tap_to_continue = "";
}

/// <summary>The texts of the window `UIStoreGoalsMainScreen`.</summary>
[Record]
public partial class ConfUIStoreGoalsMainLocalization : ConfUIWindowLocalization
{
    public string toogle_tag_day = "";
    public string tokens_tooltip = "";
    public string win_streak_tooltip_description_1 = "";
    public string win_streak_tooltip_description_2 = "";
    public string win_streak_tooltip_description_3 = "";
}

/// <summary>The texts of the window `UIStoreGoalsLostStarScreen`.</summary>
[Record]
public partial class ConfUIStoreGoalsLostStarLocalization : ConfUIWindowLocalization
{
    public string lost_star_description = "";
    public string lost_stars_description = "";
    public string tap_to_continue = "";
}

/// <summary>The texts of the window `UIM2EventMainScreen`.</summary>
[Record]
public partial class ConfUIMergeEventMainLocalization : ConfUIWindowLocalization
{
    public string button_to_orders = "";
    public string message_full_field = "";
}

/// <summary>The texts of the window `UISuperDropMainScreen`.</summary>
[Record]
public partial class ConfUISuperDropMainLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_continue = "";
    public string stage_tooltip_1 = "";
    public string stage_tooltip_2 = "";
    public string stage_tooltip_3 = "";
    public string stage_info_1 = "";
    public string stage_info_2 = "";
    public string stage_info_3 = "";
}

/// <summary>The texts of the window `UISuperDropVictoryScreen`.</summary>
[Record]
public partial class ConfUISuperDropVictoryLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string finished = "";
    public string button = "";
}

/// <summary>The texts of the window `UISuperDropDefeatScreen`.</summary>
[Record]
public partial class ConfUISuperDropDefeatLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string finished = "";
    public string button = "";
}

/// <summary>The texts of the window `UISuperDropPossibleRewardsScreen`.</summary>
[Record]
public partial class ConfUISuperDropPossibleRewardsLocalization : ConfUIWindowLocalization
{
    public string subtitle = "";
    public string description = "";
}

/// <summary>The texts and icons of each store goal kind.</summary>
[Record]
public partial class ConfUIStoreGoalsByTypeSettings : ConfBase
{
    public string receive_text = "";
    public List<ConfUIStoreGoalByTypeSettings> goals = [];
}

/// <summary>For a goal, the entries whose goal_type equals the goal's type are considered: a single one is used.</summary>
[Record]
public partial class ConfUIStoreGoalByTypeSettings
{
    public GoalType goal_type;
    public int target_index;
    public List<uint> target_items = [];
    public string icon = "";
    public string task_text = "";
    public string task_tooltip = "";
    public bool hide_progress_bar;
    public int widget_delay_msec = 1000;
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

/// <summary>The texts of the main event's stage start banner, which says how many orders now carry a smile.</summary>
[Record]
public partial class ConfUIMainEventStageLocalization : ConfUIWindowLocalization
{
    /// <summary>Said when one order on the board carries a smile.</summary>
    public string one_order = "";

    /// <summary>A format with the number of orders on the board that carry a smile.</summary>
    public string many_orders = "";

    /// <summary>Said when no order on the board carries one yet.</summary>
    public string no_order = "";
}

/// <summary>The texts of the league leaderboard.</summary>
[Record]
public partial class ConfUIRoyalLeagueLeaderboardLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn = "";

    /// <summary>Said in place of the description to a player alone in the group, who is first whatever the score.</summary>
    public string alone_description = "";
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

    /// <summary>Said in place of the description to a player alone in the group, whom points lift past nobody.</summary>
    public string alone_description = "";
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
    /// <summary>The line under the title that says what the gift is for, with the level it was reached at.</summary>
    public string description = "";

    /// <summary>The hint under the gift, with the number of taps still needed to open it.</summary>
    public string btn_continue = "";

    /// <summary>The hint once a single tap is left.</summary>
    public string btn_continue_last = "";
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

    /// <summary>The greeting's button where the player already stands on the board; empty keeps the first.</summary>
    public string btn_on_board = "";

    /// <summary>The greeting's words while its round already runs; empty keeps the first.</summary>
    public string description_running = "";
}
