using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Spends the activity's score into its reward track, so each milestone unlocks once the score covers it.</summary>
[Record]
public partial class ProtoActivityScoreTrack : ProtoActivityPart;
