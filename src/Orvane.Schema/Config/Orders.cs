using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ConfM2RewardGeneration.bonus_level`.</summary>
public enum EnumBonusLevel
{
    None = 0,
    Silver = 1,
    Gold = 2,
    Ruby = 3,
}

/// <summary>A named list of fixed orders.</summary>
[Record]
public partial class ConfOrders : ConfBase
{
    public List<ConfOrder> items = [];
}

/// <summary>One fixed order.</summary>
[Record]
public partial class ConfOrder
{
    public string identifier = "";
    public uint duration;
    public ConfTRELK start_condition = new();
    public uint character;
    public List<uint> tasks = [];
    public List<uint> task_sequences = [];
    public List<ItemAmount> rewards = [];
    public uint start_after_level;
    public string start_after_order = "";
}

/// <summary>Coin price of orders and items.</summary>
[Record]
public partial class ConfOrderReward : ConfBase
{
    public uint coin_id;
    public uint main_event_token_id;
    public List<ConfCoinsRewardLevel> coins_reward_levels = [];
    public List<ConfM2ItemGoldLevel> gold_reward_items = [];
    public List<ConfGoldRewardTunings> gold_reward_tuning = [];
}

/// <summary>An entry of `ConfOrderReward.coins_reward_levels`.</summary>
[Record]
public partial class ConfCoinsRewardLevel
{
    public uint gold_level;
    public uint reward_coins;
}

/// <summary>An entry of `ConfOrderReward.gold_reward_items`.</summary>
[Record]
public partial class ConfM2ItemGoldLevel
{
    public uint item;
    public uint gold_level;
}

/// <summary>An entry of `ConfOrderReward.gold_reward_tuning`.</summary>
[Record]
public partial class ConfGoldRewardTunings
{
    public uint from;
    public uint chance;
    public List<ConfGoldRewardTuning> deltas = [];
}

/// <summary>An entry of `ConfGoldRewardTunings.deltas`.</summary>
[Record]
public partial class ConfGoldRewardTuning
{
    public int delta;
    public uint probability;
}

/// <summary>The difficulty value of every board item, through a difficulty level.</summary>
[Record]
public partial class ConfOrderDifficulties : ConfBase
{
    public List<ConfOrderDifficultyLevel> difficulty_levels = [];
    public List<M2ItemDifficultyLevel> item_levels = [];
}

/// <summary>An entry of `ConfOrderDifficulties.difficulty_levels`.</summary>
[Record]
public partial class ConfOrderDifficultyLevel
{
    public uint difficulty_level;
    public uint difficulty;
}

/// <summary>The name has no `Conf` prefix.</summary>
[Record]
public partial class M2ItemDifficultyLevel
{
    public uint item;
    public uint difficulty_level;
}

/// <summary>The PAZ level by XP level.</summary>
[Record]
public partial class ConfActiveTaskPoolLevels : ConfBase
{
    public uint xp_level_id;
    public uint paz_level_id;
    public List<ConfActiveTaskPoolLevel> items = [];
}

/// <summary>An entry of `ConfActiveTaskPoolLevels.items`.</summary>
[Record]
public partial class ConfActiveTaskPoolLevel
{
    public uint paz_level;
    public uint xp_level;
}

/// <summary>The versions of the order configuration records.</summary>
[Record]
public partial class ConfOrderConfigurationsVersioning : ConfBase
{
    public List<uint> items = [];
}

/// <summary>Prize items for orders in the crazy cauldrons activity, with an A/B test hook.</summary>
[Record]
[AbTestable]
public partial class ConfM2RewardsGeneration : ConfBase
{
    public uint orders_amount;
    public uint reward_amount;
    public uint chance_modifier;

    [AbOverride]
    public List<ConfM2RewardGeneration> reward_items = [];
}

/// <summary>An entry of `ConfM2RewardsGeneration.reward_items`.</summary>
[Record]
public partial class ConfM2RewardGeneration
{
    public EnumBonusLevel bonus_level;
    public List<ConfM2RewardItemRange> values = [];
}

/// <summary>The reward items of one order difficulty.</summary>
[Record]
public partial class ConfM2RewardItemRange
{
    public uint order_difficulty;
    public List<uint> range = [];
}
