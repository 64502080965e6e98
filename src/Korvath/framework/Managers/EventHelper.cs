using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;

namespace OlvoStudio.Managers;

/// <summary>The framework gateway's words for products and power-ups.</summary>
public static class EventHelper
{
    /// <summary>"bonus_exp", "bonus_damage", "bonus_coin"; null for any other value.</summary>
    public static string? GetPowerUpTypeString(PowerUpType type) => type switch
    {
        PowerUpType.BonusExp => "bonus_exp",
        PowerUpType.BonusDamage => "bonus_damage",
        PowerUpType.BonusCoin => "bonus_coin",
        _ => null,
    };

    /// <summary>The analytics word of a store product; null for the subscriptions and unknown values.</summary>
    public static string? GetIapTypeString(ProductTypes type) => type switch
    {
        ProductTypes.NoAds => "noads",
        ProductTypes.RubyPack1 => "ruby_pack_1",
        ProductTypes.RubyPack2 => "ruby_pack_2",
        ProductTypes.RubyPack3 => "ruby_pack_3",
        ProductTypes.RubyPack4 => "ruby_pack_4",
        ProductTypes.RubyPack5 => "ruby_pack_5",
        ProductTypes.RubyPack6 => "ruby_pack_6",
        ProductTypes.TicketPack1 => "ticket_pack_1",
        ProductTypes.TicketPack2 => "ticket_pack_2",
        ProductTypes.TicketPack3 => "ticket_pack_3",
        ProductTypes.SpecialGun1 => "bad_news",
        ProductTypes.SpecialGun2 => "widow_maker",
        ProductTypes.NoAdsBundle => "noadsbundle",
        ProductTypes.HarleeQuien => "harlee_quien",
        ProductTypes.CyberSamurai => "cyber_samurai",
        ProductTypes.InfiniteDoubleGun => "double_gun",
        ProductTypes.GhostRider => "ghost",
        ProductTypes.DevilWoman => "devil",
        ProductTypes.Avatar1 => "avatar1",
        ProductTypes.Avatar2 => "avatar2",
        ProductTypes.Frame1 => "frame1",
        ProductTypes.Frame2 => "frame2",
        ProductTypes.DoNotDisturb => "do_not_disturb",
        _ => null,
    };
}
