using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The `activity_manager` of a `DataGame`.</summary>
[Record]
public partial struct DataActivityManager
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("li")]
    public uint last_id;
}
