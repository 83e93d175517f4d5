using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataActivityGoalTracker.state`.</summary>
public enum GoalState
{
    NONE = 0,
    COMPLETED = 1,
    CLAIMED = 2,
}

/// <summary>One goal tracker of a store goals week: the week's milestone track (index 0) or one goal.</summary>
[Record]
public partial struct DataActivityGoalTracker
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("ai")]
    public uint activity_id;

    [WireKey("in")]
    public int index;

    [WireKey("t")]
    public GoalType type;

    [WireKey("s")]
    public GoalState state;

    [WireKey("p")]
    public uint progress;

    [WireKey("pu")]
    public uint progress_ui;

    [WireKey("r")]
    public List<DataActivityReward> rewads;
}
