/*
 * Refers to a single order by id, zero when unset.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>One special order.</summary>
[Record]
public partial class ProtoActivitySpecialOrderPart : ProtoActivityPart
{
    public uint order;
}
