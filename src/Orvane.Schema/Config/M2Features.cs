using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The multiplier mode of generators: in a mode, the cost of a generator tap is the generator's spawn cost times the value.</summary>
public enum EnumM2GeneratorMode
{
    x1 = 1,
    x2 = 2,
    x4 = 4,
    x8 = 8,
}

/// <summary>The settings of ice blocks on the board.</summary>
[Record]
public partial class ConfM2Ice : ConfBase
{
    public uint enabled_after_xp_level;
    public uint limit_total_iced_items;
    public ItemAmount max_limit_to_get_ice = new();
    public uint min_energy_price_at_energy_shop;
    public uint timeout_between_ice_sequences;
    public uint m2_ice;
    public uint item_to_drop_after_ice_removed_by_timeout;
    public List<ConfSequenceLevelPair> enabled_for_sequences = [];
    public List<ConfIceLifetime> ice_lifetime_period = [];
    public List<ConfDeltaLevelPair> min_target_item_difficulty_in_order = [];
    public List<ConfDeltaLevelPair> min_diffilty_delta_to_start_ice_chain = [];
}

/// <summary>An entry of `ConfM2Ice.enabled_for_sequences`.</summary>
[Record]
public partial class ConfSequenceLevelPair
{
    public uint sequence;
    public uint since_xp_level;
}

/// <summary>An entry of `ConfM2Ice.ice_lifetime_period`.</summary>
[Record]
public partial class ConfIceLifetime
{
    public uint from_difficulty;
    public uint limetime_seconds;
}

/// <summary>An entry of `ConfM2Ice.min_target_item_difficulty_in_order`.</summary>
[Record]
public partial class ConfDeltaLevelPair
{
    public uint since_xp_level;
    public uint min_delta;
}

/// <summary>The settings of bubbles on the board.</summary>
[Record]
public partial class ConfM2Bubbles : ConfBase
{
    public uint bubble;
    public uint free_reward;
    public uint currency;
    public uint bubbles_after_xp_level;
    public List<ConfM2BubbleLevel> bubble_levels = [];
    public List<ConfM2BubbleItem> item_levels = [];
}

/// <summary>An entry of `ConfM2Bubbles.bubble_levels`.</summary>
[Record]
public partial class ConfM2BubbleLevel
{
    public uint bubble_level;
    public uint p;
    public uint base_price;
    public uint price_delta_minus;
    public uint price_delta_plus;
}

/// <summary>An entry of `ConfM2Bubbles.item_levels`.</summary>
[Record]
public partial class ConfM2BubbleItem
{
    public uint item;
    public uint bubble_level;
}

/// <summary>The multiplier modes of generators.</summary>
[Record]
public partial class ConfM2GeneratorModes : ConfBase
{
    public List<ConfM2GeneratorMode> modes = [];
    public List<uint> sequences = [];
}

/// <summary>An entry of `ConfM2GeneratorModes.modes`.</summary>
[Record]
public partial class ConfM2GeneratorMode
{
    public EnumM2GeneratorMode mode;
    public uint unlock_level;
}

/// <summary>The slots of the cupboard.</summary>
[Record]
public partial class ConfM2ItemCupboard : ConfBase
{
    public List<ConfM2ItemCupboardSlot> slots_prices = [];
    public uint slot_count = 4;
}

/// <summary>An entry of `ConfM2ItemCupboard.slots_prices`.</summary>
[Record]
public partial class ConfM2ItemCupboardSlot
{
    public ItemAmount price = new();
    public bool unlock;
}

/// <summary>The offers of the energy shop.</summary>
[Record]
[AbTestable]
public partial class ConfM2EnergyShop : ConfBase
{
    public List<ConfM2EnergyShopItem> items = [];

    [AbOverride]
    public uint cooldown;
}

/// <summary>An entry of `ConfM2EnergyShop.items`.</summary>
[Record]
public partial class ConfM2EnergyShopItem
{
    public ItemAmount item = new();
    public ItemAmount price = new();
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

/// <summary>What a tap on the empty inventory box says; the board window's own texts keep their stored shape.</summary>
[Record]
public partial class ConfInventoryBoxText : ConfBase
{
    /// <summary>A tap on the empty inventory box.</summary>
    public string message_empty_box = "";

    /// <summary>A tap on the empty inventory box while it glows for a mission the player can pay for.</summary>
    public string message_box_mission_ready = "";
}

/// <summary>
/// Why a booster dropped on a find does not act on it, or two equal finds dropped on each other do not merge, where the
/// reason is one a player can act on.
/// </summary>
[Record]
public partial class ConfBoosterRefusalText : ConfBase
{
    /// <summary>The find is worth no coins, and the boosters that go by a find's worth act only on finds that are.</summary>
    public string message_no_value = "";

    /// <summary>The find is the last of its chain, and the booster would raise it.</summary>
    public string message_top_level = "";

    /// <summary>The find is the first of its chain, and the booster would cut it smaller.</summary>
    public string message_first_level = "";

    /// <summary>One of two equal finds works as a finer one for now (a generator at full steam), and merges once that ends.</summary>
    public string message_held_back = "";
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
