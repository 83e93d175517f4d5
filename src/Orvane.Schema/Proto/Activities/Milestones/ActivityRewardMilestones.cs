using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoActivityRewardMilestones.fire_quest_progress`.</summary>
public enum EnumActivityQuestType
{
    NONE = 0,
}

/// <summary>A chain of reward milestones.</summary>
/// <remarks>Served by the part class `ActivityMilestones` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivityRewardMilestones : ProtoActivityPart
{
    public List<ConfActivityRewardMilestone> list = [];
    public EnumContext claim_context;
    public bool finalize_guard = true;
    public bool use_schedule_id;
    public bool use_server_id;
    public EnumActivityQuestType fire_quest_progress;
    public bool loop;
    public string rewards_tooltip = "";
    public int rewards_tooltip_width = 480;
    public bool finish_on_unlock_all;
}
