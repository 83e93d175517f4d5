using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Shows the starter pack screen again after a while.</summary>
[Record]
public partial class ProtoStarterPackActivityShowScreenAfterTime : ProtoShowScreenAfterTime;
