using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The kind of a store goal, that is the kind of event that advances it: merges, completed orders, items gained, items spent, likes, purchases, login days, activations of the ultra mode, stages of the crazy cauldrons event.</summary>
public enum GoalType
{
    NONE = 0,
    ITEMS_MERGE = 1,
    ORDERS_COMPLETE = 2,
    ITEM_COLLECT = 10,
    ITEM_SPEND = 11,
    LIKES_COLLECT = 20,
    MAKE_IN_APP_PURCHASE = 30,
    STORE_GOALS_LOGIN_DAY_NUM = 40,
    ZARUVIZE_ACTIVATION = 45,
    CRAZY_CAULDRONS_STAGE = 50,
}

/// <summary>A milestone reward track, addressed by the numeric ids of its segment rows.</summary>
[Record]
public partial class ConfMilestoneRewardList : ConfBase
{
    public List<ConfMilestoneReward> milestones = [];
}

/// <summary>An entry of `ConfMilestoneRewardList.milestones`.</summary>
[Record]
public partial class ConfMilestoneReward
{
    public uint target;
    public uint reward_event_points;
    public List<ItemAmount> reward_items = [];
}

/// <summary>Segment rows of `ProtoActivityLuckyRiver.milestones` and `ProtoActivityStoreGoals.milestones`.</summary>
[Record]
public partial class ConfMilestoneRewardSegment : ConfPlayerSegment
{
    public uint milestones;
    public List<uint> one_of = [];
}

/// <summary>Milestone rows used instead of the segment rows for a week that recorded the player's level at its start.</summary>
[Record]
public partial class ConfMilestoneRewardListByLevel
{
    public int xp_level_min;
    public uint milestones;
    public List<uint> one_of = [];
}

/// <summary>Segment rows of `ProtoActivityLuckyRiver.points_sources`.</summary>
[Record]
public partial class ConfLuckyRiverPointsSourcesByLevel : ConfPlayerSegment
{
    public uint config;
}

/// <summary>The points that merges, orders and bubbles give in the lucky river race.</summary>
[Record]
public partial class ConfLuckyRiverPointsSources : ConfBase
{
    public List<ConfLuckyRiverMergePoints> points_for_merge = [];
    public List<ConfLuckyRiverOrderPoints> points_for_order = [];
    public List<ConfLuckyRiverBubblePoints> points_for_bubble = [];
}

/// <summary>An entry of `ConfLuckyRiverPointsSources.points_for_merge`.</summary>
[Record]
public partial class ConfLuckyRiverMergePoints
{
    public uint difficulty;
    public uint points;
}

/// <summary>An entry of `ConfLuckyRiverPointsSources.points_for_order`.</summary>
[Record]
public partial class ConfLuckyRiverOrderPoints
{
    public EnumOrderDifficulty difficulty_type;
    public List<uint> points = [];
}

/// <summary>An entry of `ConfLuckyRiverPointsSources.points_for_bubble`.</summary>
[Record]
public partial class ConfLuckyRiverBubblePoints
{
    public uint bubble_level;
    public uint points;
}

/// <summary>Segment rows of `ProtoActivityStoreGoals.goals`.</summary>
[Record]
public partial class ConfActivityStoreGoalsSegment : ConfPlayerSegment
{
    public uint goals_by_day;
}

/// <summary>Goal rows used instead of the segment rows for a week that recorded the player's level at its start.</summary>
[Record]
public partial class ConfActivityStoreGoalsByLevel
{
    public int xp_level_min;
    public uint goals_by_day;
}

/// <summary>The goal lists of a store goals week.</summary>
[Record]
public partial class ConfActivityListOfGoalsLists : ConfBase
{
    public List<ConfActivityGoalsList> goals_lists = [];
}

/// <summary>An entry of `ConfActivityListOfGoalsLists.goals_lists`.</summary>
[Record]
public partial class ConfActivityGoalsList
{
    public List<ConfActivityGoal> goals = [];
}

/// <summary>An entry of `ConfActivityGoalsList.goals`.</summary>
[Record]
public partial class ConfActivityGoal
{
    public GoalType type;
    public uint target;
    public int target_index;
    public List<uint> target_items = [];
    public uint event_points;
    public List<ItemAmount> reward_items = [];
}
