/*
 * Checks the tables in EventHelper that turn currency, weapon, upgrade and boss values into the
 * short words used in events. Rows go to static lookups and compare exact strings, so changing a
 * word breaks its row. Null is the expected answer for a value without a word, and the lookups
 * must return it and not throw.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.WeaponShop;

namespace Korvath.Tests.game.services.lib;

public class EventHelperTests
{
    [Theory]
    [InlineData(CurrencyTypes.Coin, "coin")]
    [InlineData(CurrencyTypes.MilitaryTag, "tag")]
    [InlineData(CurrencyTypes.Rudder, "rudder")]
    [InlineData(CurrencyTypes.Ticket, "ticket")]
    [InlineData(CurrencyTypes.Rewarded, null)]
    [InlineData((CurrencyTypes)42, null)]
    public void Currency_words(CurrencyTypes type, string? word) => Assert.Equal(word, EventHelper.CurrencyTypeToEventString(type));

    /// <summary>
    /// Event words differ from weapon keys: BurstRifle is m4 here, while WeaponKinds.GetWeaponKey
    /// gives burst_rifle for it.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypes.BurstRifle, "m4")]
    [InlineData(WeaponTypes.Rifle, "rifle")]
    [InlineData(WeaponTypes.SpecialAxe, "special_axe")]
    [InlineData(WeaponTypes.Sniper, null)]
    [InlineData(WeaponTypes.PolygonPistol, null)]
    [InlineData(WeaponTypes.IronManTurret, null)]
    public void Weapon_words(WeaponTypes type, string? word) => Assert.Equal(word, EventHelper.WeaponTypeToEventString(type));

    [Theory]
    [InlineData(UpgradeTypes.Hp, "health")]
    [InlineData(UpgradeTypes.HealthRegenPerSeconds, "regen")]
    [InlineData(UpgradeTypes.CritChance, "crt_chc")]
    [InlineData(UpgradeTypes.CritMultiplier, "crt_mult")]
    [InlineData(UpgradeTypes.Damage, null)]
    [InlineData(UpgradeTypes.Loot, null)]
    public void Upgrade_words(UpgradeTypes type, string? word) => Assert.Equal(word, EventHelper.UpgradeTypeToEventString(type));

    /// <summary>
    /// Both lookups take the same key, so one row ties a boss to its stage. Boom_Boss differs from
    /// boom_boss only in case and must find nothing.
    /// </summary>
    [Theory]
    [InlineData("mini_gun_boss", "boss_1", "stage_1")]
    [InlineData("flame_thrower_boss", "boss_2", "stage_2")]
    [InlineData("boom_boss", "boss_3", "stage_3")]
    [InlineData("Boom_Boss", null, null)]
    [InlineData(null, null, null)]
    public void Boss_keys_are_compared_exactly(string? key, string? boss, string? stage)
    {
        Assert.Equal(boss, EventHelper.ConvertBossNameToEventBossName(key));
        Assert.Equal(stage, EventHelper.ConvertBossNameToStage(key));
    }
}
