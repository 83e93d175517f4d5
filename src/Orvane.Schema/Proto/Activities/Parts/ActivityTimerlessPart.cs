using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Listed in `parts`, it gives the activity its part that runs without a timer.</summary>
[Record]
public partial class ProtoActivityTimerlessPart : ProtoActivityPart;
