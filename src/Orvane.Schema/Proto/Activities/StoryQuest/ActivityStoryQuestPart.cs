using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A chain of story quests.</summary>
[Record]
public partial class ProtoActivityStoryQuestPart : ProtoActivityPart
{
    public string missing_rewards_title = "";
    public string missing_rewards_desc = "";
    public string missing_rewards_claim = "";
    public string order_rewards_title = "";
    public string order_rewards_claim = "";
    public List<uint> quests = [];
}
