using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Weekly schedule of the payment chain.</summary>
[Record]
public partial class ProtoPaymentChainSchedule : ProtoActivityWeeklySchedule;
