using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The activity's icon on the home screen.</summary>
[Record]
public partial class ProtoActivityMainMenuIconPart : ProtoActivityPart
{
    public ConfMainMenuIcon icon = new();
    public bool wait_icon_for_activate;
}
