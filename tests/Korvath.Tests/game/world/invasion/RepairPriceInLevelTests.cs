using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.world.invasion;

/// <summary>The repair of a shop the invaders brought down costs what the player earns in the remote duration.</summary>
public sealed class RepairPriceInLevelTests
{
    private static readonly string[] WeaponShop = ["weapon_shop"];

    private static InvadeRemoteSettings Settings(int lootSeconds)
    {
        InvadeRemoteSettings settings = InvasionLevel.Settings(WeaponShop, required: WeaponShop);
        settings.lootDurationToGetDropZoneCost = lootSeconds;
        return settings;
    }

    // What a player with the equipped blade gathers in that many seconds, from the level's own tuning:
    // an item's value × the resource's loot × the blade's damage / the resource's health.
    private static int Expected(CurrencyTypes type, int seconds)
    {
        NatureTuning nature = BaseTuning.Load().nature;
        (int health, int loot) = type == CurrencyTypes.Wood ? (nature.treeHealth, nature.treeLoot) : (nature.rockHealth, nature.rockLoot);
        float damage = DataManager.GetCurrentValueOfCurrentMeleeWeapon(UpgradeTypes.Damage);
        float interval = DataManager.GetCurrentValueOfCurrentMeleeWeapon(UpgradeTypes.FireInterval);
        float rate = 1f * loot * interval / (health / (damage / interval));
        return (int)MathF.Floor(rate * seconds);
    }

    private static Dictionary<CurrencyTypes, int> Price(InvadeBuildingHandler shop) =>
        shop.repairCurrencyDropZone!.dropZoneOpeningRequirements.ToDictionary(r => r.currencyTypes, r => r.requestedCount);

    [Fact]
    public void The_rocket_prices_the_repair_at_the_earning_rate_for_the_remote_duration_and_a_reload_reprices_it_for_a_new_one()
    {
        using var folder = new DataFolder();
        Dictionary<CurrencyTypes, int> first;
        using (var level = new InvasionLevel(folder.Path, Settings(40)))
        {
            Assert.True(EconomyManager.Instance!.GetCurrencyResourcePerSecond(CurrencyTypes.Wood) > 0f);
            InvasionLevel.Buy("weapon_shop");
            InvadeBuildingHandler shop = level.Shop("weapon_shop");
            level.DieAndGiveUp();
            Assert.True(level.StepUntil(() => shop.IsRuined, 90f), "the invaders never brought the shop down");
            first = Price(shop);
            Assert.Equal([CurrencyTypes.Wood, CurrencyTypes.Stone], first.Keys);
            Assert.Equal(Expected(CurrencyTypes.Wood, 40), first[CurrencyTypes.Wood]);
            Assert.Equal(Expected(CurrencyTypes.Stone, 40), first[CurrencyTypes.Stone]);
            level.Host.StepSeconds(1f);
        }

        // The next start finds the ruin and prices it again, now for a longer remote duration.
        using (var level = new InvasionLevel(folder.Path, Settings(120)))
        {
            InvadeBuildingHandler shop = level.Shop("weapon_shop");
            Assert.True(shop.IsRuined);
            Dictionary<CurrencyTypes, int> second = Price(shop);
            Assert.Equal(Expected(CurrencyTypes.Wood, 120), second[CurrencyTypes.Wood]);
            Assert.Equal(Expected(CurrencyTypes.Stone, 120), second[CurrencyTypes.Stone]);
            // Not the 1-of-each floor: three times the seconds is about three times the price.
            Assert.True(first[CurrencyTypes.Wood] > 1 && second[CurrencyTypes.Wood] >= 3 * first[CurrencyTypes.Wood] - 2, $"{first[CurrencyTypes.Wood]} then {second[CurrencyTypes.Wood]}");
            Assert.True(second[CurrencyTypes.Stone] > first[CurrencyTypes.Stone]);
        }
    }
}
