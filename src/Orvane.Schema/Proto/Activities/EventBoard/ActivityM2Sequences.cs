using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Rewards for completing the event board's item sequences.</summary>
[Record]
public partial class ProtoActivityM2Sequences : ProtoActivityPart
{
    public List<ItemAmount> unlock_item_reward = [];
    public List<ConfM2EventSequenceReward> sequence_rewards = [];
    public List<ItemAmount> default_sequence_reward = [];
    public List<ItemAmount> main_reward = [];
}
