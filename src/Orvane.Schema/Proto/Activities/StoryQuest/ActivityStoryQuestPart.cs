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

    /// <summary>The completion reward window's line: the rewards were paid as the order was delivered.</summary>
    public string order_rewards_desc = "";

    /// <summary>The completion reward window's continue text, in place of the reward window's own.</summary>
    public string order_rewards_continue = "";
    public List<uint> quests = [];
}
