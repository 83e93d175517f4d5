using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The rows of one activity stand in the order of its milestones: on load the n-th row whose `activity_id` matches gives the state of the activity's n-th milestone.</summary>
[Record]
public partial struct DataActivityRewardMilestone
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("rs")]
    public EnumActivityRewardState state;
}
