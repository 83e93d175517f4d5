using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The locally kept archive of finished activities.</summary>
[Record]
public partial class DataActivityArchiveLocal
{
    [WireKey("a")]
    public List<ActivityBaseItem> activities = [];
}

/// <summary>An entry of `DataActivityArchiveLocal.activities`.</summary>
[Record]
public partial struct ActivityBaseItem
{
    [WireKey("at")]
    public EnumActivityType activity_type;

    [WireKey("i")]
    public ulong id;
}
