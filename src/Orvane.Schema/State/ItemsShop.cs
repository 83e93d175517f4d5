using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The daily special offers of the shop.</summary>
[Record]
public partial struct DataItemsShopDailySpecial
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("rt")]
    public long refresh_time;

    [WireKey("it")]
    public List<DataItemsShopM2Item> items;

    [WireKey("ss")]
    public bool special_seen;

    [WireKey("ltt")]
    public long last_trusted_time;
}

/// <summary>The bought amount of one daily offer.</summary>
[Record]
public partial class DataItemsShopM2Item
{
    [WireKey("pi")]
    public uint proto_id;

    [WireKey("ba")]
    public uint buy_amount;
}
