using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A fixed lifetime from the start.</summary>
[Record]
public partial class ProtoActivityLifetime : ProtoActivityPart
{
    public long lifetime;
}
