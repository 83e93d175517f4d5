using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Restarts a finishing activity while a condition holds.</summary>
[Record]
public partial class ProtoActivityRepeat : ProtoActivityPart
{
    public ConfTRELK condition = new();
}
