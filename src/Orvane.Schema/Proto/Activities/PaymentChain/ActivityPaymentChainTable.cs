using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The links of one payment chain.</summary>
[Record]
public partial class ProtoActivityPaymentChainTable : ConfBase
{
    public List<ConfActivityPaymentChainItem> list = [];
    public List<ConfActivityPaymentChainItem> cycled = [];
}
