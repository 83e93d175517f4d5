namespace Orvane.IAP;

/// <summary>How a store initialisation ended.</summary>
public enum EnumBillingInitResult
{
    OK = 0,
    ErrNoItems = 1,
    ErrBadApp = 2,
    ErrDisabled = 3,
    ErrUnknown = 4,
    ErrUnsupportedBuild = 5,
    ErrUnsupportedRegion = 6,
    InProgress = 255,
}

/// <summary>How finishing a store transaction ended.</summary>
public enum ConsumptionResult
{
    Success = 0,
    Error = 1,
}
