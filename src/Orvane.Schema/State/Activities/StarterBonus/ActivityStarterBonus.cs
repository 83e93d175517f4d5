using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataActivityStarterBonusItem.status`.</summary>
public enum EnumStarterBonusStatus
{
    Closed = 0,
    Opened = 1,
    Taken = 2,
}

/// <summary>The starter bonus.</summary>
[Record]
public partial struct DataActivityStarterBonus
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("b")]
    public List<DataActivityStarterBonusItem> bonuses;
}

/// <summary>The state of the bonus of one experience level.</summary>
[Record]
public partial class DataActivityStarterBonusItem
{
    [WireKey("l")]
    public uint level;

    [WireKey("s")]
    public EnumStarterBonusStatus status;
}
