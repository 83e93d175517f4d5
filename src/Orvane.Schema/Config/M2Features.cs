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
