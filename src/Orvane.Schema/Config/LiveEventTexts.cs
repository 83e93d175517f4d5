using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the window `UIM2GeneratorMultiplierMain`.</summary>
[Record]
public partial class ConfUIM2GeneratorMultiplierMainUILocalization : ConfUIWindowLocalization
{
    public string description_1 = "";
    public string description_2 = "";
    public string description_4 = "";
    public string description_8 = "";
}

/// <summary>The texts of the window `UIM2GeneratorMultiplierWelcome`.</summary>
[Record]
public partial class ConfUIM2GeneratorMultiplierWelcomeUILocalization : ConfUIWindowLocalization
{
    public string description_1 = "";
    public string description_2 = "";
    public string ok_btn = "";
}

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

/// <summary>The texts of the window `UIBadAuth`.</summary>
[Record]
public partial class ConfUIBadAuthLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string button_quit = "";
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
