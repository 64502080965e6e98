namespace _Game.Scripts.Scripts_Korvath.IAP;

/// <summary>The game's store products; the value names are also remote keys and analytics words.</summary>
public enum ProductTypes
{
    NoAds = 0,
    RubyPack1 = 1,
    RubyPack2 = 2,
    RubyPack3 = 3,
    RubyPack4 = 4,
    RubyPack5 = 5,
    RubyPack6 = 6,
    TicketPack1 = 7,
    TicketPack2 = 8,
    TicketPack3 = 9,
    SpecialGun1 = 10,
    SpecialGun2 = 11,
    NoAdsBundle = 12,
    HarleeQuien = 13,
    CyberSamurai = 14,
    InfiniteDoubleGun = 15,
    GhostRider = 16,
    DevilWoman = 17,
    WeeklyContent = 18,
    MonthlyContent = 19,
    Avatar1 = 20,
    Avatar2 = 21,
    Frame1 = 22,
    Frame2 = 23,
    DoNotDisturb = 24,
}
