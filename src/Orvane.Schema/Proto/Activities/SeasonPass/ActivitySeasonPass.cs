/*
 * Gathers the season pass data: the item it is built around, the VIP ticket, the bonus bank, two
 * purchasable offers, the rewards, and the texts, effects and sounds of its screens. Stage rewards
 * come as pairs in `rewards`, while the item lists for the VIP and super passes are kept apart
 * from them.
 */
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
    /// <summary>
    /// Has no initialiser, unlike `bonus_bank`, so this and `offer_super` hold the default of their
    /// type until data sets them.
    /// </summary>
    public ConfBillingItemRef offer_vip;
    public ConfBillingItemRef offer_super;
    public EnumContext claim_context;
    /// <summary>
    /// Separate from `claim_context`, so a VIP claim can be given a different context from an
    /// ordinary one.
    /// </summary>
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
