namespace Orvane.Game.Analytics.Events;

/// <summary>A step of processing one purchase, as the purchase log reports it.</summary>
public enum EnumBillingPaymentProcessingStep
{
    Unknown = 0,
    Initiated = 10,
    Cancelled = 20,
    PayloadRequestStarted = 30,
    PayloadRequestComplete = 40,
    SysFlowStarted = 50,
    SysFlowComplete = 60,
    ServerVerificationStarted = 70,
    ServerVerificationComplete = 80,
    SysConsumeStarted = 90,
    SysConsumeComplete = 100,
    SysConsumePostponed = 101,
    Complete = 110,
    RewardGranted = 120,
    PromotedPaymentDetected = 130,
    YookassaTokenizationStarted = 140,
    YookassaTokenizationComplete = 150,
    YookassaGetConfirmationUrlStarted = 160,
    YookassaGetConfirmationUrlComplete = 170,
    YookassaConfirmationStarted = 180,
    YookassaConfirmationComplete = 190,
    YookassaPaymentVerifyStarted = 200,
    YookassaPaymentVerifyComplete = 210,
    YandexPaymentVerifyStarted = 220,
    RuStorePurchaseCreated = 230,
    RuStorePaymentStarted = 240,
    RuStorePaymentCompleted = 250,
    RuStorePaymentFailed = 260,
    RuStorePurchaseCancelled = 270,
    RuStorePaymentSuccess = 320,
    Error = 32000,
}

/// <summary>Where an offer was clicked.</summary>
public enum EnumOfferClickType
{
    ButtonBuy = 1,
    LobbyIcon = 2,
    Other = 100,
}

/// <summary>The windows whose showing and clicks are reported.</summary>
public enum EnumShowAndClickWindow
{
    SURVEY = 1,
}

/// <summary>What the player did with a reported window.</summary>
public enum EnumWindowAction
{
    SHOW = 1,
    ACCEPT = 2,
    DECLINE = 3,
    CLAIM_REWARDS = 4,
}

/// <summary>What happened to a local notification.</summary>
public enum EnumLocalNotificationAnalytic
{
    Send = 1,
    Click = 2,
    Lured = 3,
}

/// <summary>The stage of an advert show.</summary>
public enum EnumAdvShowsAction : byte
{
    Initiated = 1,
    Rewarded = 2,
}
