using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Base of the event-field prototypes.</summary>
[Record]
public partial class ProtoActivityM2Field : ProtoActivityPart;
