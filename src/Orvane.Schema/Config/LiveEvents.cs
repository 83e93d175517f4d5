using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Identifies the special offers among the billing items.</summary>
public enum EnumOfferId
{
    None = 0,
    StarterPack1 = 1,
    StarterPack2 = 2,
    StarterPack3 = 3,
    PaymentChain1 = 4,
    SeasonPass1 = 5,
}

/// <summary>The difficulty grade of an order; order generation, order rewards and the order-driven live events are configured per grade.</summary>
public enum EnumOrderDifficulty
{
    None = 0,
    VeryEasy = 10,
    Easy = 20,
    Normal = 30,
    Hard = 40,
    VeryHard = 50,
}

/// <summary>A record listed by id in `ProtoActivityMainEventPart.stages`.</summary>
[Record]
public partial class ConfActivityMainEventStage : ConfBase
{
    public int xp_level;
    public int smiles_required;
    public List<ConfMainEventStickerForced> stickers_forced = [];
    public List<ConfMainEventStickerRandom> stickers_random = [];
    public List<ConfMainEventSmileAmount> smiles_amount = [];
    public uint sticker_apply_depth;
}

/// <summary>An entry of `ConfActivityMainEventStage.stickers_forced`.</summary>
[Record]
public partial class ConfMainEventStickerForced
{
    public EnumOrderDifficulty difficulty;
    public int amount;
}

/// <summary>An entry of `ConfActivityMainEventStage.stickers_random`.</summary>
[Record]
public partial class ConfMainEventStickerRandom
{
    public EnumOrderDifficulty difficulty;
    public int weight;
}

/// <summary>An entry of `ConfActivityMainEventStage.smiles_amount`.</summary>
[Record]
public partial class ConfMainEventSmileAmount
{
    public EnumOrderDifficulty difficulty;
    public List<int> weights = [];
}

/// <summary>A record listed by id in `ProtoActivityMainEventPart.rewards`, chosen like the stages (last entry with xp_level at most the player's level, else the first id).</summary>
[Record]
public partial class ConfActivityMainEventRewards : ConfBase
{
    public int xp_level;
    public int difficulty_range_min;
    public int difficulty_range_max;
    public int difficulty_per_item_max;
}

/// <summary>A record listed by id in `ProtoActivityFastDerbyPart.rewards`.</summary>
[Record]
public partial class ConfActivityFastDerbyReward : ConfBase
{
    public uint from_xp_level;
    public List<ConfActivityFastDerbyMilestone> milestones = [];
}

/// <summary>An entry of `ConfActivityFastDerbyReward.milestones`.</summary>
[Record]
public partial class ConfActivityFastDerbyMilestone
{
    public uint price;
    public List<ItemAmount> rewards = [];
    public uint emotion;
    public uint speech;
}

/// <summary>An entry of `ProtoActivityFastDerbyPart.speeches`.</summary>
[Record]
public partial class ConfActivityFastDerbySpeech
{
    public uint id;
    public string text = "";
}

/// <summary>An entry of `ProtoActivityFastDerbyPart.emotions`.</summary>
[Record]
public partial class ConfActivityFastDerbyEmotion
{
    public uint id;
    public string emotion = "";
}

/// <summary>An entry of `ProtoActivityFastDerbyPart.reward_prefabs`.</summary>
[Record]
public partial class ConfActivityFastDerbyRewardPrefab
{
    public uint rewards_amount;
    public string prefab = "";
}

/// <summary>The `schedule` of a `ProtoActivityZaruvizePart`.</summary>
[Record(ClassId = 246388919)]
public partial class ConfActivityZaruvizeSchedule
{
    public long first_round_date;
    public uint round_duration;
}

/// <summary>An entry of `ProtoActivityStarterBonusPart.rewards`.</summary>
[Record]
public partial class ConfActivityStarterBonusReward
{
    public uint xp_level;
    public List<ItemAmount> rewards = [];
}

/// <summary>A record listed by id in `ProtoActivityStoryQuestPart.quests`, which the story quest plays one after another.</summary>
[Record]
public partial class ConfActivityStoryQuest : ConfBase
{
    public string icon = "";
    public ProtoCutsceneDialog dialogue = new();
    public ProtoCutsceneDialog finish_dialogue = new();
    public List<ItemAmount> rewards = [];
    public ConfOrder order = new();
    public List<ItemAmount> start_rewards = [];
    public uint generator_sequence;
    public uint items_sequence;
}

/// <summary>An entry of `ProtoStarterPackActivityPart.offers`.</summary>
[Record]
public partial class ConfStarterPackActivityItem
{
    public ConfBillingItemRef offer_ref;
    public EnumOfferId offer_id;
    public long max_level;
    public ulong cooldown;
    public uint ui;
}

/// <summary>One step of the payment chain (`ProtoActivityPaymentChainTable.list`, then `ProtoActivityPaymentChainTable.cycled` for the steps that repeat).</summary>
[Record]
public partial class ConfActivityPaymentChainItem
{
    public ConfBillingItemRef offer_ref;
    public List<ItemAmount> items = [];
}
