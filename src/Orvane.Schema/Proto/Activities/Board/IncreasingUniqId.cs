using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the activity its part that keeps an increasing unique id.</summary>
[Record]
public partial class ProtoIncreasingUniqId : ProtoActivityPart;
