using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Replaces polymorph items while the activity runs.</summary>
[Record]
public partial class ProtoActivityPolymorphReplacer : ProtoActivityPart
{
    public List<ConfPolymorphReplacerMap> map = [];
    public List<EnumActivityState> active = [];
}
