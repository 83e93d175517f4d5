using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The season pass with free, VIP and super tracks and a bonus bank.</summary>
[Record]
public partial class ProtoActivitySeasonPass : ProtoActivityPart
{
    public uint target_item;
    public uint vip_ticket;
    public uint token_boost;
    public uint progress;
    public uint order_progress_amount;
    public ConfActivityBonusBank bonus_bank = new();
    public ConfBillingItemRef offer_vip;
    public ConfBillingItemRef offer_super;
    public EnumContext claim_context;
    public EnumContext claim_context_vip;
    public List<ConfActivityRewardsPair> rewards = [];
    public List<ItemAmount> vip_pass_rewards = [];
    public List<ItemAmount> super_pass_rewards = [];
    public string enrgy_shop_widget = "";
    public string bank_chest_prefab = "";
    public string completed_timer_text = "";
    public string rewards_title = "";
    public string rewards_tap_continue = "";
    public string buy_vip_text = "";
    public string reward_locked_text = "";
    public string reward_claimed_text = "";
    public string free_reward_claim_vfx = "";
    public string vip_reward_claim_vfx = "";
    public string token_reward_vfx = "";
    public string claim_sfx = "";
    public string open_main_sfx = "";
    public string stages_progress_sfx = "";
    public string start_main_progress_sfx = "";
    public string end_main_progress_sfx = "";
    public string unlock_rewards_sfx = "";
    public string open_buy_ticket_sfx = "";
    public string ticket_purchased_sfx = "";
}

/// <summary>The main event, whose token comes as a reward on orders.</summary>
[Record]
public partial class ProtoActivityMainEventPart : ProtoActivityPart
{
    public uint target_item;
    public uint m2_wrapper;
    public List<uint> stages = [];
    public List<uint> rewards = [];
    public string clamp_rewards_sound = "";
    public string tooltip_text = "";
}

/// <summary>Feeds money and item gains into the goal trackers.</summary>
[Record]
public partial class ProtoActivityGoalsProgressController : ProtoActivityPart
{
    public List<uint> money_goal_item = [];
    public List<EnumContext> money_goal_possible_context = [];
    public List<EnumContext> money_goal_ignore_context = [];
}

/// <summary>Gives the store goals their analytics part.</summary>
[Record(ClassId = 86221633)]
public partial class ProtoActivityStoreGoalsStatsPart : ProtoActivityPart;

/// <summary>Gives tokens when board generators are used.</summary>
[Record]
public partial class ProtoActivityTokensByGenerationsPart : ProtoActivityPart
{
    public EnumContext context;
    public uint tokens_item;
    public uint generation_cost_condition;
    public string special_fly_vfx = "";
}

/// <summary>Gives the super drop its analytics part.</summary>
[Record(ClassId = 88827255)]
public partial class ProtoActivitySuperDropStatsPart : ProtoActivityPart;
