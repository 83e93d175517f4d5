using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoActivityLobbyIconPart.place`.</summary>
public enum EnumActivityLobbyIconPlace
{
    Quest = 1,
}

/// <summary>The activity's icon in the lobby.</summary>
[Record]
public partial class ProtoActivityLobbyIconPart : ProtoActivityPart
{
    public string prefab = "";
    public List<EnumActivityState> visibility = [];
    public List<ProtoActivityM2IconPartWindowByState> window_by_state = [];
    public EnumActivityLobbyIconPlace place;
    public uint sorting_order;
}
