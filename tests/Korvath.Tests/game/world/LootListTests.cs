/*
 * Checks what an enemy will drop and how the HUD bar of a boat part opens. The enemy tests build
 * an EnemyLootPopper over a fresh wallet, change the upgrades, power-ups or tag lock that feed its
 * list, and read randomizedPopList or count the tags popped. The bar test earns one part and
 * watches the height of the bar change while the host is stepped.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;

namespace Korvath.Tests.game.world;

public sealed class LootListTests
{
    /// <summary>
    /// The object is off until the loot is set, so the popper becomes active with its base loot of
    /// 2 coins and its extras in place. Tests then call UpdateData or HandleLootCount to have the
    /// list built from them.
    /// </summary>
    private static EnemyLootPopper Enemy(params LootContainerByChance[] extras)
    {
        var go = new GameObject("Enemy");
        go.SetActive(false);
        var popper = go.AddComponent<EnemyLootPopper>();
        popper.lootCurrency = new CurrencyItem { currencyType = CurrencyTypes.Coin, value = 2f };
        popper.additionalLootContainersPerChance = extras;
        go.SetActive(true);
        return popper;
    }

    /// <summary>
    /// A chance of 100 takes the luck out, and the range from count to count + 1 leaves count as
    /// the only draw, so a test can state the exact amount: 2 wood with a count of 3 adds 6.
    /// </summary>
    private static LootContainerByChance Sure(CurrencyTypes type, float value, int count) => new()
    {
        percentageChange = 100f,
        lootContainer = new LootContainer { currencyItem = new CurrencyItem { currencyType = type, value = value }, popCurrencyCountRange = new Vector2Int(count, count + 1) },
    };

    [Fact]
    public void The_enemy_list_is_its_loot_value_times_the_item_the_income_and_the_coin_power_up_then_the_sure_extras()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet().UpdateData(new UpgradeStats([new UpgradeBlock { upgradeType = UpgradeTypes.Income, value = 1.5f }]));
        EnemyLootPopper popper = Enemy(Sure(CurrencyTypes.Wood, 2f, 3));
        popper.UpdateData(new UpgradeStats([new UpgradeBlock { upgradeType = UpgradeTypes.Loot, value = 4f }]));
        // The coins are 2 x 4 x 1.5 = 12: loot value, the enemy's loot upgrade, then the wallet's
        // income upgrade. The wood stays at 2 x 3 = 6, untouched by either upgrade.
        Assert.Equal([(CurrencyTypes.Coin, 12f), (CurrencyTypes.Wood, 6f)], popper.randomizedPopList.Select(g => (g.currencyType, g.value)));

        PowerUpController.SetPowerUp(PowerUpType.BonusCoin, 2f);
        // The coin power-up doubles 12 to 24 with no call on the popper in between. The experience
        // power-up below must leave the coins alone.
        Assert.Equal(24f, popper.randomizedPopList[0].value);
        PowerUpController.SetPowerUp(PowerUpType.BonusExp, 3f);
        Assert.Equal(24f, popper.randomizedPopList[0].value);
    }

    [Fact]
    public void Under_the_tag_lock_an_enemy_drops_everything_but_its_tag_until_its_list_is_rebuilt()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet();
        EnemyLootPopper popper = Enemy(Sure(CurrencyTypes.MilitaryTag, 1f, 1));
        popper.HandleLootCount();
        int tagPops = 0;
        void OnTag(Character? enemy) => tagPops++;
        EnemyLootPopper.OnTagPopped += OnTag;
        try
        {
            // The lock takes the tag out of the list that is already built, so the first Pop
            // raises no tag event.
            popper.SetTagLock(true);
            popper.Pop();
            Assert.DoesNotContain(popper.randomizedPopList, g => g.currencyType == CurrencyTypes.MilitaryTag);
            // Lifting the lock does not put the tag back. Only HandleLootCount rebuilds the list,
            // so the second Pop still gives no tag and the third gives one.
            popper.SetTagLock(false);
            popper.Pop();
            Assert.Equal(0, tagPops);

            popper.HandleLootCount();
            popper.Pop();
            Assert.Equal(1, tagPops);
        }
        finally
        {
            EnemyLootPopper.OnTagPopped -= OnTag;
        }
    }

    [Fact]
    public void A_boat_part_bar_is_folded_until_the_part_is_held_and_opens_over_a_short_tween()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Engine);
        Canvas canvas = UiFixture.Canvas();
        RectTransform rect = UiFixture.Rect("EngineBar", canvas, Vector2.Zero, new Vector2(200f, 60f));
        rect.gameObject.SetActive(false);
        var bar = rect.gameObject.AddComponent<UniqueCurrencyBar>();
        bar._currencyTypes = CurrencyTypes.Engine;
        bar.text = UiFixture.Rect("Text", rect, Vector2.Zero, new Vector2(200f, 60f)).gameObject.AddComponent<Text>();
        rect.gameObject.SetActive(true);
        host.Step();
        // Folded means a height of zero. The width must stay at 200 all through, since the tween
        // may only touch the height.
        Assert.Equal(0f, rect.sizeDelta.Y);

        CurrencyManager.EarnCurrency(CurrencyTypes.Engine, 1f);
        // The text changes at once with the gain, while the height needs the 0.3 s stepped below
        // to reach OpenedHeight.
        Assert.Equal("1 / 1", bar.text.text);
        host.StepSeconds(0.3f);
        Assert.Equal(UniqueCurrencyBar.OpenedHeight, rect.sizeDelta.Y, 3);
        Assert.Equal(200f, rect.sizeDelta.X);
    }
}
