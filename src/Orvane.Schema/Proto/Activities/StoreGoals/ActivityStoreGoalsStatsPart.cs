using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the store goals their analytics part.</summary>
[Record(ClassId = 86221633)]
public partial class ProtoActivityStoreGoalsStatsPart : ProtoActivityPart;
