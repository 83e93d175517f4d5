using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Feeds money and item gains into the goal trackers.</summary>
[Record]
public partial class ProtoActivityGoalsProgressController : ProtoActivityPart
{
    public List<uint> money_goal_item = [];
    public List<EnumContext> money_goal_possible_context = [];
    public List<EnumContext> money_goal_ignore_context = [];
}
