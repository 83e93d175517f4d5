using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataM2Mode.mode`.</summary>
public enum EnumM2Mode
{
    None = 0,
    MidasMode = 1,
    UltraMode = 2,
}

/// <summary>The values of `DataM2Mode.source`.</summary>
public enum EnumM2ModeSource
{
    Debug = 0,
    Zaruvize = 1,
    UltraMode = 2,
}

/// <summary>One counted item of the inventory.</summary>
[Record]
public partial struct DataItem
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("pi")]
    public uint proto_id;

    [WireKey("a")]
    public long amount;
}

/// <summary>Which field configuration the board uses.</summary>
[Record]
public partial struct DataM2Field
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("fpi")]
    public uint field_proto_id;
}

/// <summary>One cell of one layer of the main board.</summary>
[Record]
public partial struct DataM2FieldItem
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    // From here on the fields are an event board's cell's as well, in this order.
    [WireKey("pi")]
    public uint proto_id;

    [WireKey("fx")]
    public int x;

    [WireKey("fy")]
    public int y;

    [WireKey("l")]
    public byte layer;

    [WireKey("uc")]
    public int usage_count;

    [WireKey("luc")]
    public long latest_usage_time;

    [WireKey("c")]
    public long cooldown;

    [WireKey("sc")]
    public long start_cooldown;

    [WireKey("h")]
    public int health;

    [WireKey("suc")]
    public int spawn_usage_count;

    [WireKey("co")]
    public uint child_one;

    [WireKey("ct")]
    public uint child_two;

    [WireKey("pa")]
    public uint price_amount;

    [WireKey("prc")]
    public uint price_currency;

    [WireKey("sb")]
    public List<DataShuffleBag> shuffle_bag;

    [WireKey("cth")]
    public uint child_three;

    [WireKey("lt")]
    public int limit;
}

/// <summary>One shuffle bag of a board item, for one random spawn option: its seed and the position of its next draw.</summary>
[Record]
public partial class DataShuffleBag
{
    [WireKey("i")]
    public uint id;

    [WireKey("s")]
    public int seed;

    [WireKey("c")]
    public int current_pos;
}

/// <summary>One slot of the cupboard with the item kept in it.</summary>
[Record]
public partial struct DataM2CupboardSlot
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("u")]
    public byte unlock;

    [WireKey("pi")]
    public uint proto_id;

    [WireKey("l")]
    public byte layer;

    [WireKey("uc")]
    public int usage_count;

    [WireKey("luc")]
    public long latest_usage_time;

    [WireKey("c")]
    public long cooldown;

    [WireKey("sc")]
    public long start_cooldown;

    [WireKey("h")]
    public int health;

    [WireKey("suc")]
    public int spawn_usage_count;

    [WireKey("sb")]
    public List<DataShuffleBag> shuffle_bag;

    [WireKey("co")]
    public uint child_one;

    [WireKey("ct")]
    public uint child_two;

    [WireKey("cth")]
    public uint child_three;

    [WireKey("lt")]
    public int limit;
}

/// <summary>One item in the board's temporary inventory box.</summary>
[Record]
public partial struct DataM2TemporaryInventoryItem
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("pi")]
    public uint proto_id;
}

/// <summary>One cell of the board of a live event that has a board of its own: a main board cell under its event's id.</summary>
[Record, SharesFields(typeof(DataM2FieldItem), From = nameof(DataM2FieldItem.proto_id))]
public partial struct DataActivityM2FieldItem
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public uint activity_id;

    [RowKey, WireKey("i")]
    public uint id;
}

/// <summary>One item in the temporary inventory box of a live event's board.</summary>
[Record]
public partial struct DataActivityM2TemporaryInventoryItem
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("ai")]
    public uint activity_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("pi")]
    public uint proto_id;
}

/// <summary>An item prototype that the player has already had on the board (spawned, made by a merge, or on the board and not hidden under a block when the board opens).</summary>
[Record]
public partial struct DataM2IdentifiedItem
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("pi")]
    public uint proto_id;
}

/// <summary>The use count of one guaranteed spawner.</summary>
[Record]
public partial struct DataM2Spawner
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("pi")]
    public uint proto_id;

    [WireKey("uc")]
    public int usage_count;
}

/// <summary>One granted board mode, waiting or running.</summary>
[Record]
public partial struct DataM2Mode
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("m")]
    public EnumM2Mode mode;

    [WireKey("s")]
    public EnumM2ModeSource source;

    [WireKey("ct")]
    public long ctime;

    [WireKey("st")]
    public long stime;

    [WireKey("d")]
    public long duration;
}

/// <summary>The position of one board item marked by the ultra mode.</summary>
[Record]
public partial struct DataM2UltraModeItem
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("fx")]
    public int x;

    [WireKey("fy")]
    public int y;
}

/// <summary>The lucky-click counters: a lucky click replaces the item that a generator gives with another item.</summary>
[Record]
public partial struct DataLuckyClick
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("i")]
    public long lucky_click_id;

    [WireKey("c")]
    public long clicks;

    [WireKey("dl")]
    public long daily_limit;

    [WireKey("dlt")]
    public long daily_limit_ftime;

    [WireKey("s")]
    public List<DataLuckyClickSequence> sequences;

    [WireKey("et")]
    public long economy_ftime;
}

/// <summary>The lucky-click counters of one item sequence, kept in `DataLuckyClick.sequences`.</summary>
[Record]
public partial class DataLuckyClickSequence
{
    [WireKey("si")]
    public uint sequence_id;

    [WireKey("cl")]
    public long clicks;

    [WireKey("e")]
    public float economy;
}

/// <summary>The target of the ice generator mode.</summary>
[Record]
public partial struct DataM2IceMode
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("t")]
    public uint target_id;

    [WireKey("st")]
    public long stime;
}

/// <summary>The current mode of the generator multiplier.</summary>
[Record]
public partial struct DataM2GeneratorMultiplier
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("m")]
    public EnumM2GeneratorMode multiplier = EnumM2GeneratorMode.x1;

    public DataM2GeneratorMultiplier() { }
}

/// <summary>The price step of the energy shop.</summary>
[Record]
public partial struct DataEnergyShop
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("i")]
    public byte index;

    [WireKey("l")]
    public long last_purchase_time;
}

/// <summary>Daily energy figures: energy spent per day, from which a weighted daily average is computed.</summary>
[Record]
public partial struct DataM2EnergyAnalytics
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("d")]
    public long current_day_stamp;

    [WireKey("e")]
    public long current_day_energy_spent;

    [WireKey("h")]
    public List<long> energy_spent_history;
}
