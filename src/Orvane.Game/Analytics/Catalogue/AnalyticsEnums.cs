namespace Orvane.Game.Analytics.Catalogue;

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
