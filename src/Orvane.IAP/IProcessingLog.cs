using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>Receives every processing step of a purchase, with the purchase's payload and order id as they become known.</summary>
public interface IProcessingLog
{
    void LogStep(EnumBillingPaymentProcessingStep step, string extraInfo);

    void SetPayload(string payloadStr);

    void SetOrderId(string txIDStr);
}

/// <summary>A processing log that ignores every step.</summary>
public sealed class NullProcessingLog : IProcessingLog
{
    public void LogStep(EnumBillingPaymentProcessingStep step, string extraInfo) { }

    public void SetPayload(string payloadStr) { }

    public void SetOrderId(string txIDStr) { }
}
