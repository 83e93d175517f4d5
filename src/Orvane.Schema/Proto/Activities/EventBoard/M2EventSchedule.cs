using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Weekly schedule of the event board; its runs carry a run id as a server-given run does.</summary>
[Record]
public partial class ProtoM2EventSchedule : ProtoActivityWeeklySchedule;
