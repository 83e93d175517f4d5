using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataStoryGroup.status`.</summary>
public enum EnumQuestsGroupStatus
{
    Lock = 0,
    Unlock = 1,
}

/// <summary>The values of `DataTutorial.state`.</summary>
public enum EnumTutorialState
{
    Inactive = 0,
    Active = 1,
    Complete = 2,
}

/// <summary>The status of one quest (mission).</summary>
[Record]
public partial struct DataStory
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("pi")]
    public uint proto_id;

    [RowKey, WireKey("qi")]
    public uint quest_id;

    [WireKey("s")]
    public EnumQuestStatus status;
}

/// <summary>Whether one quest group is open.</summary>
[Record]
public partial struct DataStoryGroup
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("pi")]
    public uint proto_id;

    [WireKey("s")]
    public EnumQuestsGroupStatus status;
}

/// <summary>One entry of the server's location schedule, copied field by field from the server's location availability entry.</summary>
[Record]
public partial class DataLocationAvailability
{
    [WireKey("l")]
    public uint location_num;

    [WireKey("t")]
    public long available_since;
}

/// <summary>The cached location schedule.</summary>
[Record]
public partial struct DataStoryGroupLock
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("l")]
    public List<DataLocationAvailability> locations;

    [WireKey("lu")]
    public long last_update;
}

/// <summary>The `story_lock` of a `DataGame`.</summary>
[Record]
public partial struct DataStoryLock
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("v")]
    public bool need_update;
}

/// <summary>Whether the intro of one quest group has been seen.</summary>
[Record]
public partial struct DataIntroStory
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("pi")]
    public uint proto_id;

    [WireKey("si")]
    public bool viewed;
}

/// <summary>The progress of one tutorial.</summary>
[Record]
public partial struct DataTutorial
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("pi")]
    public uint proto_id;

    [WireKey("st")]
    public int step;

    [WireKey("s")]
    public EnumTutorialState state;
}

/// <summary>The switches of the board hints.</summary>
[Record]
public partial struct DataHint
{
    [PlayerId, WireKey("pi")]
    public ulong player_id;

    [WireKey("mb")]
    public bool merge_button;

    [WireKey("mm")]
    public bool merge_move;

    [WireKey("ob")]
    public bool order_button;

    [WireKey("tg")]
    public bool tap_generator;

    [WireKey("sf")]
    public bool show_finger;

    [WireKey("sa")]
    public bool show_arrow;

    [WireKey("qb")]
    public bool quest_button;
}

/// <summary>One progress funnel step already reported.</summary>
[Record]
public partial struct DataProgressFunnel
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("stp")]
    public uint step;
}
