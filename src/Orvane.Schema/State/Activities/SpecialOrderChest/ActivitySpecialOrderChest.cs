using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The chest special orders and their limits.</summary>
[Record]
public partial struct DataActivitySpecialOrderChest
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("ai")]
    public ulong activity_id;

    [WireKey("nds")]
    public long next_day_stamp;

    [WireKey("lc")]
    public long next_create_time;

    [WireKey("l")]
    public List<DataActivitySpecialOrderChestLimit> limits;
}

/// <summary>The counters of one chest order configuration, found by its identifier.</summary>
[Record]
public partial class DataActivitySpecialOrderChestLimit
{
    [WireKey("i")]
    public string identifier = "";

    [WireKey("dr")]
    public uint daily_required;

    [WireKey("oc")]
    public uint order_completed;

    [WireKey("lc")]
    public long last_create_time;

    [WireKey("da")]
    public List<DataActivitySpecialOrderDailyAmount> daily_amount = [];
}

/// <summary>Today's count for one difficulty.</summary>
[Record]
public partial class DataActivitySpecialOrderDailyAmount
{
    [WireKey("d")]
    public EnumOrderDifficulty difficulty;

    [WireKey("a")]
    public uint amount;
}
