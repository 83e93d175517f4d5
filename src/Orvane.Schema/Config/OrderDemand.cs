using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ConfActivitySpecialOrderReward.type` and `DataActivitySpecialOrderTimer.reward_type`.</summary>
public enum EnumActivitySpecialOrderReward
{
    none = 0,
    double_coins = 1,
    item_reward = 2,
    both = 3,
}

/// <summary>The values of `ConfOrderDemandGrade.grade`, `ConfOrderDemandView.grade` and 1 more fields.</summary>
public enum EnumOrderDemandGrade
{
    Normal = 0,
    Warm = 1,
    Hot = 2,
    VeryHot = 3,
}

/// <summary>The special order of the special order activity.</summary>
[Record]
public partial class ConfActivitySpecialOrder : ConfBase
{
    public ConfActivitySpecialOrderGlobalRules global_rules = new();
    public ConfActivitySpecialOrderTimer timer_by_difficulty = new();
    public List<ConfDifficultyRanges> difficulty_ranges = [];
    public List<ConfNumberOfTasksInOrder> item_count_weights = [];
    public List<ConfDistributionByLevel> distribution = [];
    public List<ItemAmount> item_reward = [];
    public List<ItemAmount> guaranteed_reward = [];
    public List<ConfActivitySpecialOrderReward> rewards = [];
    public string order_coin_prefab = "";
}

/// <summary>The `global_rules` of a `ConfActivitySpecialOrder`.</summary>
[Record]
public partial class ConfActivitySpecialOrderGlobalRules
{
    public bool assign_cauldron;
    public bool counts_for_zaruvize;
    public uint character;
    public string identifier = "";
}

/// <summary>How long a timed special order runs.</summary>
[Record]
public partial class ConfActivitySpecialOrderTimer
{
    public uint default_timer;
    public List<ConfLevelMultiplier> level_multipliers = [];
    public uint difficulty_bonus_per_chunk;
    public uint chunk_size;
    public ConfMinMax clamp = new();
}

/// <summary>An entry of `ConfActivitySpecialOrderTimer.level_multipliers`.</summary>
[Record]
public partial class ConfLevelMultiplier
{
    public uint since_paz_level;
    public float mult;
}

/// <summary>The `clamp` of a `ConfActivitySpecialOrderTimer`.</summary>
[Record]
public partial class ConfMinMax
{
    public uint min;
    public uint max;
}

/// <summary>An entry of `ConfActivitySpecialOrder.difficulty_ranges`.</summary>
[Record]
public partial class ConfDifficultyRanges
{
    public uint since_paz_level;
    public uint min;
    public uint max;
}

/// <summary>An entry of `ConfActivitySpecialOrder.distribution`.</summary>
[Record]
public partial class ConfDistributionByLevel
{
    public uint paz_level;
    public List<ConfDistribution> items = [];
}

/// <summary>An entry of `ConfDistributionByLevel.items`.</summary>
[Record]
public partial class ConfDistribution
{
    public uint amount;
    public List<float> values = [];
}

/// <summary>An entry of `ConfActivitySpecialOrder.rewards`.</summary>
[Record]
public partial class ConfActivitySpecialOrderReward
{
    public EnumActivitySpecialOrderReward type;
    public uint p;
}

/// <summary>Order demand, with an A/B test hook.</summary>
[Record]
[AbTestable]
public partial class ConfOrderDemand : ConfBase
{
    public uint enabled_after_level;
    public uint initial_points;
    public List<ConfOrderDemandView> demand_grade_view = [];

    [AbOverride]
    public List<ConfOrderDemandSegment> segments = [];
}

/// <summary>An entry of `ConfOrderDemand.demand_grade_view`.</summary>
[Record]
public partial class ConfOrderDemandView
{
    public EnumOrderDemandGrade grade;
    public string name = "";
    public string coin_prefab = "";
    public string tooltip = "";
}

/// <summary>An entry of `ConfOrderDemand.segments`.</summary>
[Record]
public partial class ConfOrderDemandSegment : ConfPlayerSegment
{
    public uint option;
}

/// <summary>The demand numbers of one player segment.</summary>
[Record]
public partial class ConfOrderDemandOption : ConfBase
{
    public List<ConfOrderDemandBaseChance> base_chance = [];
    public List<ConfOrderDemandPointsLimits> points_limits = [];
    public List<ConfOrderDemandPointsRestore> points_restore_by_order_difficulty_type = [];
    public List<ConfOrderDemandPointsMult> points_mult_by_order_difficulty_type = [];
    public List<ConfOrderDemandType> demand_type = [];
}

/// <summary>An entry of `ConfOrderDemandOption.base_chance`.</summary>
[Record]
public partial class ConfOrderDemandBaseChance
{
    public uint since_paz_level;
    public float chance;
}

/// <summary>An entry of `ConfOrderDemandOption.points_limits`.</summary>
[Record]
public partial class ConfOrderDemandPointsLimits
{
    public uint since_paz_level;
    public uint day_points;
    public uint points_max_limit;
}

/// <summary>An entry of `ConfOrderDemandOption.points_restore_by_order_difficulty_type`.</summary>
[Record]
public partial class ConfOrderDemandPointsRestore
{
    public EnumOrderDifficulty order_difficulty;
    public uint restores;
}

/// <summary>An entry of `ConfOrderDemandOption.points_mult_by_order_difficulty_type`.</summary>
[Record]
public partial class ConfOrderDemandPointsMult
{
    public uint since_paz_level;
    public List<ConfOrderDifficultyMult> mults = [];
}

/// <summary>An entry of `ConfOrderDemandPointsMult.mults`.</summary>
[Record]
public partial class ConfOrderDifficultyMult
{
    public EnumOrderDifficulty difficulty;
    public float mult;
}

/// <summary>An entry of `ConfOrderDemandOption.demand_type`.</summary>
[Record]
public partial class ConfOrderDemandType
{
    public uint since_paz_level;
    public List<ConfOrderDemandGrade> grades = [];
}

/// <summary>An entry of `ConfOrderDemandType.grades`.</summary>
[Record]
public partial class ConfOrderDemandGrade
{
    public EnumOrderDemandGrade grade;
    public uint demand_points_cost;
    public uint base_chance;
    public List<float> delta = [];
}

/// <summary>The per-id counters of the game: maximum, time to live and removal when expired.</summary>
[Record]
public partial class ConfLimits : ConfBase
{
    public List<ConfLimit> items = [];
}

/// <summary>One counter of the game.</summary>
[Record]
public partial class ConfLimit
{
    public EnumLimit id;
    public long max;
    public long ttl;
    public bool auto_removed = true;
}
