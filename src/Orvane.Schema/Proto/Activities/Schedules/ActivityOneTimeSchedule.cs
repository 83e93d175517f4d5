/*
 * Wraps a list of one-time runs, empty until data fills it.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Runs that happen once.</summary>
[Record]
public partial class ProtoActivityOneTimeSchedule : ConfBase
{
    public List<ConfActivityOneTimeScheduleItem> list = [];
}
