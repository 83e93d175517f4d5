using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A chest filled by special orders.</summary>
[Record]
public partial class ProtoActivitySpecialOrderChestPart : ProtoActivityPart
{
    public List<ConfSpecialOrderTooltip> tooltips = [];
    public List<uint> stages = [];
}
