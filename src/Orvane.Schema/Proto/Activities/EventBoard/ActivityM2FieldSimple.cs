using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the event its simple board field part.</summary>
[Record]
public partial class ProtoActivityM2FieldSimple : ProtoActivityM2Field;
