using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoActivityM2OrderIconPart.place`.</summary>
public enum EnumActivityM2OrderIconPlace
{
    Resource = 1,
    Event = 2,
}

/// <summary>The activity's icon in the board's order strip.</summary>
[Record]
public partial class ProtoActivityM2OrderIconPart : ProtoActivityPart
{
    public string prefab = "";
    public List<EnumActivityState> visibility = [];
    public EnumActivityM2OrderIconPlace place;
    public uint sorting_order;
}
