namespace _Game.Scripts.Scripts_Korvath.IAP;

/// <summary>The sections of the in-app shop and the kinds of offer popup.</summary>
public enum PanelTypes
{
    NoAds = 0,
    CoinsAndTags = 1,
    PowerUps = 2,
    SpecialWeapons = 3,
    FreeRewards = 4,
    Rubies = 5,
    Tickets = 6,
    NoAdsBundle = 7,
    SpecialCharacters = 8,
    DoubleGun = 9,
    Subscription = 10,
    DoNotDisturb = 11,
}
