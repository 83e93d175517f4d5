using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives tokens when board generators are used.</summary>
[Record]
public partial class ProtoActivityTokensByGenerationsPart : ProtoActivityPart
{
    public EnumContext context;
    public uint tokens_item;
    public uint generation_cost_condition;
    public string special_fly_vfx = "";
}
