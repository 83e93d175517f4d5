using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoActivityM2IconPart.place`.</summary>
public enum EnumActivityM2IconPlace
{
    Widget = 1,
    OrderList = 2,
}

/// <summary>The activity's icon on the merge board.</summary>
[Record]
public partial class ProtoActivityM2IconPart : ProtoActivityPart
{
    public string prefab = "";
    public List<EnumActivityState> visibility = [];
    public List<ProtoActivityM2IconPartWindowByState> window_by_state = [];
    public bool is_fly_target;
    public List<uint> fly_items = [];
    public string start_fly = "";
    public string end_fly = "";
    public EnumActivityM2IconPlace place;
    public uint sorting_order;
}

/// <summary>A window for a set of states.</summary>
[Record]
public partial class ProtoActivityM2IconPartWindowByState
{
    public List<EnumActivityState> state = [];
    public uint window;
}
