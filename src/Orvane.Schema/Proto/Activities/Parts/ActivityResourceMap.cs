using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Effect asset paths of the activity's resource items.</summary>
[Record]
public partial class ProtoActivityResourceMap : ProtoActivityPart
{
    public List<ConfStockVfxPath> resources = [];
}
