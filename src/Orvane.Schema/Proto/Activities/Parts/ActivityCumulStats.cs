using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the activity its part that accumulates per-activity cumulative stats for analytics.</summary>
/// <remarks>Served by the part class `ActivityCumulStatsPart` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivityCumulStats : ProtoActivityPart;
