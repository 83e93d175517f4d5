using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A cooldown after the activity.</summary>
[Record]
public partial class ProtoActivityCooldown : ProtoActivityPart
{
    public long cooldown;
    public bool skip_saving_if_not_active;
}
