using Orvane.Records;

namespace Orvane.Schema;

/// <summary>
/// The state of one milestone of an activity. A row with a `name` belongs to the milestone of that name wherever the
/// track has put it since; rows without one stand in the order of the milestones: the n-th row whose `activity_id`
/// matches gives the state of the activity's n-th milestone.
/// </summary>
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

    [WireKey("nm")]
    public string name;
}
