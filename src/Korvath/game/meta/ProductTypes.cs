using System.Runtime.Serialization;

namespace _Game.Scripts.Scripts_Korvath.IAP;

/// <summary>The game's catalogue of store products. The value names are keys of the remote consumable table and analytics segments; the product HarleeQuien is spelled unlike the skin HarleyQuinn.</summary>
public enum ProductTypes
{
    [EnumMember(Value = "no_ads")]
    NoAds = 0,

    [EnumMember(Value = "ruby_pack_1")]
    RubyPack1 = 1,

    [EnumMember(Value = "ruby_pack_2")]
    RubyPack2 = 2,

    [EnumMember(Value = "ruby_pack_3")]
    RubyPack3 = 3,

    [EnumMember(Value = "ruby_pack_4")]
    RubyPack4 = 4,

    [EnumMember(Value = "ruby_pack_5")]
    RubyPack5 = 5,

    [EnumMember(Value = "ruby_pack_6")]
    RubyPack6 = 6,

    [EnumMember(Value = "ticket_pack_1")]
    TicketPack1 = 7,

    [EnumMember(Value = "ticket_pack_2")]
    TicketPack2 = 8,

    [EnumMember(Value = "ticket_pack_3")]
    TicketPack3 = 9,

    [EnumMember(Value = "special_gun_1")]
    SpecialGun1 = 10,

    [EnumMember(Value = "special_gun_2")]
    SpecialGun2 = 11,

    [EnumMember(Value = "no_ads_bundle")]
    NoAdsBundle = 12,

    [EnumMember(Value = "harlee_quien")]
    HarleeQuien = 13,

    [EnumMember(Value = "cyber_samurai")]
    CyberSamurai = 14,

    [EnumMember(Value = "infinite_double_gun")]
    InfiniteDoubleGun = 15,

    [EnumMember(Value = "ghost_rider")]
    GhostRider = 16,

    [EnumMember(Value = "devil_woman")]
    DevilWoman = 17,

    [EnumMember(Value = "weekly_content")]
    WeeklyContent = 18,

    [EnumMember(Value = "monthly_content")]
    MonthlyContent = 19,

    [EnumMember(Value = "avatar_1")]
    Avatar1 = 20,

    [EnumMember(Value = "avatar_2")]
    Avatar2 = 21,

    [EnumMember(Value = "frame_1")]
    Frame1 = 22,

    [EnumMember(Value = "frame_2")]
    Frame2 = 23,

    [EnumMember(Value = "do_not_disturb")]
    DoNotDisturb = 24,
}
