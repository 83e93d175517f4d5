using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the starter pack its analytics part.</summary>
[Record(ClassId = 31222900)]
public partial class ProtoStarterPackStatsPart : ProtoActivityPart;
