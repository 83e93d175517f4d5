using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The VIP ticket item.</summary>
[Record]
public partial class ProtoVipTicket : ProtoActivityItem;
