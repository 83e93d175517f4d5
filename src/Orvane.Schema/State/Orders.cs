/*
 * Defines the orders, the pool of blanks they are made from, the generator's limits and counters,
 * and the rows kept beside them. Blanks supply the tasks and difficulty of generated orders,
 * DataOrder adds the status, coins and times, and DataOrderConfCrc records which configuration the
 * pool was built on. The types hold data only, so status changes and checks on ids are up to the
 * calling code.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataOrder.source`.</summary>
public enum EnumOrderSource
{
    None = 0,
    DebugGenerator = 1,
    /// <summary>
    /// This Initial is 2, while EnumOrderType.Initial is 3, so a source cannot be cast to a type
    /// even where the names agree.
    /// </summary>
    Initial = 2,
    GeneratorTutorial = 3,
    ActivityMainEvent = 4,
    ActivitySpecialOrderChest = 5,
    ActivitySpecialOrderWithTimer = 6,
    ActivityStoryOrder = 7,
    PlainOrderFromGenerator = 8,
    PromotedCorrectionalOrder = 9,
    SpecialOrder = 10,
    ActivitySprintOrders = 11,
}

/// <summary>The values of `DataOrder.status`.</summary>
public enum EnumOrderStatus
{
    /// <summary>
    /// Being zero, this is the status of a default row, so a new order does not become active until
    /// its status is set.
    /// </summary>
    Inactive = 0,
    Active = 1,
    Complete = 2,
    Finish = 3,
}

/// <summary>The values of `DataOrder.type`.</summary>
public enum EnumOrderType
{
    /// <summary>
    /// There is no value for an unset type: an order whose type was never assigned reads as
    /// Generated.
    /// </summary>
    Generated = 0,
    Story = 1,
    Event = 2,
    Initial = 3,
    Special = 4,
}

/// <summary>The values of `DataQuest.status` and `DataStory.status`.</summary>
public enum EnumQuestStatus
{
    /// <summary>
    /// Quests and stories share this enum, so a new or renumbered value affects both.
    /// </summary>
    None = 0,
    Active = 1,
    Completed = 2,
}

/// <summary>The order generator's persistent limits and counters.</summary>
[Record]
public partial struct DataOrderGeneration
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("bgt")]
    public long blanks_generation_last_time;

    [WireKey("qgt")]
    public long order_generation_last_time;

    [WireKey("ciq")]
    public bool is_completed_initial_orders;

    [WireKey("li")]
    public uint last_order_id;

    [WireKey("ls")]
    public long last_session_time;

    [WireKey("sot")]
    public long special_order_ctime;

    [WireKey("sol")]
    public uint special_order_limit;

    [WireKey("dp")]
    public float demand_points;

    [WireKey("dt")]
    public long demand_points_time;
}

/// <summary>One order, open or closed.</summary>
[Record]
public partial struct DataOrder
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    /// <summary>
    /// Has no wire key of its own, and i is already taken by identifier below, so that key cannot
    /// be reused here.
    /// </summary>
    [RowKey]
    public uint id;

    [WireKey("i")]
    public string identifier;

    [WireKey("s")]
    public EnumOrderStatus status;

    [WireKey("t")]
    public EnumOrderType type;

    [WireKey("d")]
    public long duration;

    [WireKey("ci")]
    public uint character_id;

    [WireKey("t1")]
    public uint task_1;

    [WireKey("t2")]
    public uint task_2;

    [WireKey("t3")]
    public uint task_3;

    [WireKey("st")]
    public long stime;

    [WireKey("cs")]
    public long coins;

    [WireKey("df")]
    public EnumOrderDifficulty difficulty;

    [WireKey("oe")]
    public bool is_open_ended;

    [WireKey("rt")]
    public long rtime;

    /// <summary>
    /// Null in a default row, unlike the three task fields, which simply read 0, so check it before
    /// looping.
    /// </summary>
    [WireKey("ts")]
    public List<uint> task_sequences;

    [WireKey("dt")]
    public EnumOrderDemandGrade demand_type;

    [WireKey("bc")]
    public long base_coins;

    [WireKey("dc")]
    public float delta_coins;

    [WireKey("hl")]
    public uint hit_limit_amount;

    [WireKey("sr")]
    public EnumOrderSource source;

    [WireKey("ct")]
    public long ctime;
}

/// <summary>One blank of the pool from which generated orders are made.</summary>
[Record]
public partial struct DataOrderBlank
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey]
    public uint id;

    /// <summary>
    /// The tasks, difficulty and hit-limit amount match fields of DataOrder in name and type, so a
    /// change to one of them should be made in both rows.
    /// </summary>
    [WireKey("t1")]
    public uint task_1;

    [WireKey("t2")]
    public uint task_2;

    [WireKey("t3")]
    public uint task_3;

    [WireKey("d")]
    public EnumOrderDifficulty difficulty;

    [WireKey("hl")]
    public uint hit_limit_amount;
}

/// <summary>The checksum of one order configuration record at the time the blank pool was generated.</summary>
[Record]
public partial struct DataOrderConfCrc
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("id")]
    public uint conf_id;

    /// <summary>
    /// Comparing this with the checksum of the current record shows whether the record has changed
    /// since the pool was built. A different value proves a change, but an equal one does not
    /// strictly rule it out, as 32 bits can collide.
    /// </summary>
    [WireKey("c")]
    public uint crc;
}

/// <summary>The regeneration stamp of one regenerating stock resource.</summary>
[Record]
public partial struct DataStockGenerator
{
    [RowKey, WireKey("spi")]
    public uint stock_proto_id;

    [PlayerId, WireKey("plr")]
    public ulong player_id;

    /// <summary>
    /// Only the time is kept here, not the amount in stock, so updating one without the other puts
    /// regeneration out of step.
    /// </summary>
    [WireKey("lrs")]
    public long last_regen_stamp;
}

/// <summary>No service of the client reads or writes it.</summary>
[Record]
public partial struct DataQuest
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("i")]
    public string identifier;

    [WireKey("s")]
    public EnumQuestStatus status;
}
