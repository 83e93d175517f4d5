using Orvane.IAP;

namespace Orvane.Game.Payments;

/// <summary>A purchase succeeded and its rewards were granted.</summary>
public readonly record struct BillingSuccessEvent(PurchaseRequest Request);

/// <summary>A purchase failed or was cancelled.</summary>
public readonly record struct BillingFailedEvent(PurchaseRequest Request);
