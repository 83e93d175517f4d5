namespace Orvane.IAP;

/// <summary>Told the outcome of a store initialisation.</summary>
public delegate void InitHandler(EnumBillingInitResult result);

/// <summary>Told a purchase request whose result is known.</summary>
public delegate void PurchaseHandler(PurchaseRequest request);

/// <summary>Told that a purchase of the offer starts.</summary>
public delegate void PurchaseInitHandler(Offer offer);

/// <summary>Told that the store transaction of a request was finished.</summary>
public delegate void ConsumptionHandler(PurchaseRequest request, ConsumptionResult result);
