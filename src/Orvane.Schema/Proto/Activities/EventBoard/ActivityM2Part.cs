using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The event's own merge board.</summary>
[Record]
public partial class ProtoActivityM2Part : ProtoActivityPart
{
    public uint m2;
}
