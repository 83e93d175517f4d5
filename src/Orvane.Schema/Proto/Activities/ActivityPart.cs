using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Base of all activity part prototypes.</summary>
[Record]
public partial class ProtoActivityPart : ConfBase;
