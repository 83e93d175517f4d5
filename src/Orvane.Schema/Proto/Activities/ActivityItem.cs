using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An item that belongs to an activity (the collectable item of an order progress).</summary>
[Record]
public partial class ProtoActivityItem : ProtoItem;
