using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Base of the activity progress prototypes.</summary>
[Record]
public partial class ProtoActivityProgress : ConfBase;

/// <summary>The progress kind shown in the activity's windows.</summary>
[Record]
public partial class ProtoActivityUIProgress : ProtoActivityProgress;
