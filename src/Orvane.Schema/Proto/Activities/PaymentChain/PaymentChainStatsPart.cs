using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the payment chain its analytics part.</summary>
[Record(ClassId = 210468620)]
public partial class ProtoPaymentChainStatsPart : ProtoActivityPart;
