using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the activity its part that accumulates per-activity cumulative stats for analytics.</summary>
[Record]
public partial class ProtoActivityCumulStats : ProtoActivityPart;
