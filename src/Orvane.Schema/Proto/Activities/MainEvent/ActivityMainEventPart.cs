using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The main event, whose token comes as a reward on orders.</summary>
[Record]
public partial class ProtoActivityMainEventPart : ProtoActivityPart
{
    public uint target_item;
    public uint m2_wrapper;
    public List<uint> stages = [];
    public List<uint> rewards = [];
    public string clamp_rewards_sound = "";
    public string tooltip_text = "";
}
