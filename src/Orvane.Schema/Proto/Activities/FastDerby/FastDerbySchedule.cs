using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Weekly schedule of the fast derby.</summary>
[Record]
public partial class ProtoFastDerbySchedule : ProtoActivityWeeklySchedule;
