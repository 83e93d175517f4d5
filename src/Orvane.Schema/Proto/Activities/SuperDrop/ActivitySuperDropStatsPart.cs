using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the super drop its analytics part.</summary>
[Record(ClassId = 88827255)]
public partial class ProtoActivitySuperDropStatsPart : ProtoActivityPart;
