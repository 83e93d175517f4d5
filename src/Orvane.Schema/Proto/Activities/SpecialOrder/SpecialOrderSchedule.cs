using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Weekly schedule of the special order.</summary>
[Record]
public partial class ProtoSpecialOrderSchedule : ProtoActivityWeeklySchedule;
