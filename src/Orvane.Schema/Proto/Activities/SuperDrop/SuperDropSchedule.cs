using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Weekly schedule of the super drop.</summary>
[Record]
public partial class ProtoSuperDropSchedule : ProtoActivityWeeklySchedule;
