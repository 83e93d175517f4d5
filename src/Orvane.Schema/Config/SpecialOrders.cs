using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A record listed by id in `ProtoActivitySpecialOrderChestPart.stages`.</summary>
[Record]
public partial class ConfActivitySpecialOrderChestStage : ConfBase
{
    public int since_xp_level;
    public uint max_paz_orders;
    public uint max_time_cooldown;
    public List<ConfSpecialOrderChest> orders = [];
}

/// <summary>An entry of `ConfActivitySpecialOrderChestStage.orders`.</summary>
[Record]
public partial class ConfSpecialOrderChest
{
    public string identifier = "";
    public string chest_icon = "";
    public uint character;
    public ConfSpecialOrderChestLimits rate_limits = new();
    public List<ConfRewardReturnRatio> item_rewards = [];
    public uint difficulty_per_item_max;
    public List<uint> guaranteed_item_rewards = [];
}

/// <summary>The `rate_limits` of a `ConfSpecialOrderChest`.</summary>
[Record]
public partial class ConfSpecialOrderChestLimits
{
    public uint min_order_between_completed;
    public uint timer_cooldown;
    public uint max_paz_activity;
    public List<ConfSpecialOrderChestDailyAmount> daily_orders_amount = [];
}

/// <summary>An entry of `ConfSpecialOrderChestLimits.daily_orders_amount`.</summary>
[Record]
public partial class ConfSpecialOrderChestDailyAmount
{
    public EnumOrderDifficulty difficulty;
    public uint amount;
}

/// <summary>An entry of `ConfSpecialOrderChest.item_rewards`.</summary>
[Record]
public partial class ConfRewardReturnRatio
{
    public EnumOrderDifficulty difficulty;
    public float ratio;
}

/// <summary>An entry of `ProtoActivitySpecialOrderChestPart.tooltips`.</summary>
[Record]
public partial class ConfSpecialOrderTooltip
{
    public string identifier = "";
    public string tooltip_title = "";
    public string tooltip_desc = "";
}

/// <summary>An entry of `ProtoActivityRoyalLeague.rewards`.</summary>
[Record]
public partial class ConfRoyalLeagueRewards
{
    public FromToRange place = new();
    public List<ItemAmount> rewards = [];
}

/// <summary>The `convert` of a `ProtoActivityRoyalLeague`.</summary>
[Record]
public partial class ConfRoyalLeagueConvert
{
    public long convert_coins_to_crowns;
    public long convert_first_term;
    public float convert_common_ratio;
    public long convert_max_cost;
    public uint convert_to;
    public uint convert_from;
}

/// <summary>Its four fields are localised strings, each a present `MetaI18NString` whose default text is empty.</summary>
[Record]
public partial class ConfRoyalLeagueLocalization
{
    public MetaI18NString icon_start = new();
    public MetaI18NString reward_title = new();
    public MetaI18NString reward_description = new();
    public MetaI18NString reward_tap_to_continue = new();
}

/// <summary>An entry of `ProtoActivityPolymorphReplacer.map`.</summary>
[Record]
public partial class ConfPolymorphReplacerMap
{
    public uint polymorphProtoId;
    public uint replaceProtoId;
}

/// <summary>An entry of `ProtoActivityM2Sequences.sequence_rewards`.</summary>
[Record]
public partial class ConfM2EventSequenceReward
{
    public uint sequence_id;
    public List<ItemAmount> rewards = [];
}

/// <summary>Segment rows of `ProtoActivitySuperDropPart.segments`.</summary>
[Record]
public partial class ConfSuperDropSegments : ConfPlayerSegment
{
    public float run_after_energy_spent;
    public uint stages;
}

/// <summary>One variant of the super drop stages.</summary>
[Record]
public partial class ConfSuperDropStagesVariant : ConfBase
{
    public List<ConfSuperDropStage> stages = [];
}

/// <summary>An entry of `ConfSuperDropStagesVariant.stages`.</summary>
[Record]
public partial class ConfSuperDropStage
{
    public int stage_id;
    public string plane_grade = "";
    public uint points_required;
    public uint reward_items_count;
    public List<ConfSuperDropRewardItem> possible_reward_items = [];
}

/// <summary>An entry of `ConfSuperDropStage.possible_reward_items`.</summary>
[Record]
public partial class ConfSuperDropRewardItem
{
    public uint proto_id;
    public uint p;
}

/// <summary>Segment rows of `ProtoActivitySprintOrdersPart.order_sequences`.</summary>
[Record]
public partial class ConfSprintOrdersSequence : ConfPlayerSegment
{
    public uint orders;
}

/// <summary>The sprint keeps the id it started with for as long as that record exists.</summary>
[Record]
public partial class ConfSprintOrders : ConfBase
{
    public List<ItemAmount> final_rewards = [];
    public List<ConfSprintOrdersStage> stages = [];
}

/// <summary>An entry of `ConfSprintOrders.stages`.</summary>
[Record]
public partial class ConfSprintOrdersStage
{
    public ulong time;
    public EnumOrderDifficulty order_difficulty_type;
    public float order_difficulty_multiplier;
}
