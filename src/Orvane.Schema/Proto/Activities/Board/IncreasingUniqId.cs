using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the activity its part that keeps an increasing unique id.</summary>
/// <remarks>Served by the part class `ActivityIncreasingUniqId` of the same room in the game.</remarks>
[Record]
public partial class ProtoIncreasingUniqId : ProtoActivityPart;
