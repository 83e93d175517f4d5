/*
 * Adds one amount to what `ProtoActivityProgress` already gives.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The order progress prototype.</summary>
[Record]
public partial class ProtoActivityOrderProgress : ProtoActivityProgress
{
    public uint order_progress_amount;
}
