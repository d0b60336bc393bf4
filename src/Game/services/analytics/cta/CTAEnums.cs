namespace Corvel.Analytics;

/// <summary>What kind of offer a call to action is; sent by name.</summary>
public enum CTACategory
{
    IVI = 0,
    IAP = 1,
    RateGame = 2,
    EnableNotifications = 3,
    FeatureConsumption = 4,
    CurrencyConsumption = 5,
    VisitCurrencyStore = 6,
    VisitContentStore = 7,
    Social = 8,
    Ads = 9,
    Brand = 10,
    Tapjoy = 11,
    Notification = 12,
}

/// <summary>What happened to the offer; sent by name.</summary>
public enum CountType
{
    Impression = 0,
    Click = 1,
    Conversion = 2,
}

/// <summary>Where in the game's flow the offer was; sent by name.</summary>
public enum FlowPlacement
{
    PreGame = 0,
    InGame = 1,
    PostGame = 2,
    Menus = 3,
}
