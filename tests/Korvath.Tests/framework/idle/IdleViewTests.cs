/*
 * Exercises the views that sell hires, character upgrades and building upgrades, by pressing their
 * buttons in code and reading back labels, button states and records. Each test opens a host on a
 * data folder, builds an InventoryRig and steps two frames before it creates a working view. Money
 * and records sit in the static IdleInventory, so a view and the assertions look at the same
 * state. Changes made there directly are followed by an explicit OnCurrencyChange or Reload before
 * the view is checked again.
 */
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.UI;
using OlvoStudio.Events;
using OlvoStudio.UIElements;

namespace Korvath.Tests.framework.idle;

public sealed class IdleViewTests
{
    /// <summary>A view on an object switched on only once it is configured, with its texts and buttons.</summary>
    private static T View<T>(Action<T> configure) where T : Behaviour, new()
    {
        // Callers read labels as soon as this returns, without a step, so switching the object on
        // has to fill the view. Reload throws when no idle item is set, so configure must run
        // before SetActive(true).
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        T view = go.AddComponent<T>();
        configure(view);
        go.SetActive(true);
        return view;
    }

    private static CharacterHireView HireView(InventoryRig rig) => View<CharacterHireView>(v =>
    {
        v.item.idleItem = rig.Worker;
        v.item.title = "Worker";
        v.priceText = new GameObject("Price").AddComponent<Text>();
        v.badgeText = new GameObject("Badge").AddComponent<Text>();
        v.buyButton = new GameObject("Buy").AddComponent<AnimatedButton>();
        v.rewardButton = new GameObject("Reward").AddComponent<AnimatedButton>();
    });

    [Fact]
    public void A_hire_view_sells_the_next_hire_and_shows_max_once_every_hire_is_bought()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new InventoryRig();
        rig.Events.onCharacterBuy = new ObjectEvent();
        host.StepFrames(2);
        CharacterHireView view = HireView(rig);
        // The badge counts the hires there are, not those left: it reads 3 here with none bought,
        // and 3 again at MAX.
        Assert.Equal(("$10", "3", "Worker"), (view.priceText!.text, view.badgeText!.text, view.TitleLabel));
        Assert.False(view.buyButton!.Enabled); // no money yet
        Assert.True(view.rewardButton!.Enabled);

        // Pressing buy without the money changes nothing.
        view.BuyButtonClick();
        CharacterPersistData record = IdleInventory.GetCharacterData(rig.Worker)!;
        Assert.Equal(0, record.buyCount);

        IdleInventory.EarnMoney(25);
        // The handler is called by hand, so the button check does not rely on EarnMoney reaching
        // the view through an event.
        view.OnCurrencyChange(rig.Money);
        Assert.True(view.buyButton.Enabled);
        int bought = 0;
        view.onBuyComplete.AddListener(_ => bought++);
        view.BuyButtonClick();
        // The first hire costs 10, so 25 leaves 15, and the completion callback has run once.
        Assert.Equal((1, 15, 1), (record.buyCount, IdleInventory.TotalMoney, bought));
        Assert.Equal("$20", view.priceText.text);
        Assert.Equal(1f / 3f, view.ProgressShown, 3);

        // The reward button hires for free; at three of three the view says MAX and sells nothing more.
        view.RewardButtonClick();
        // With 15 left the $20 hire is out of reach, yet two reward clicks take the count from 1
        // to 3: this path does not ask for the price.
        view.RewardButtonClick();
        Assert.Equal((3, 15), (record.buyCount, IdleInventory.TotalMoney));
        Assert.Equal(("MAX", "3"), (view.priceText.text, view.badgeText.text));
        Assert.False(view.buyButton.Enabled);
        Assert.False(view.rewardButton.Enabled);
        Assert.Equal(1f, view.ProgressShown);
    }

    [Fact]
    public void A_character_upgrade_bought_with_the_reward_button_costs_nothing_and_upgrades_the_mutual_characters_too()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new InventoryRig();
        // A function rather than a shared variable: each call builds a new upgrade, so worker and
        // player do not hold the same object.
        IdleLevelUpgrade Speeds() => new()
        {
            list = [new IdleUpgradeSlot { value = 7f, cost = new Cost { amount = 50 } }, new IdleUpgradeSlot { value = 8f, cost = new Cost { amount = 90 } }],
        };
        rig.Worker.upgrades[CharacterUpgradeType.MovementSpeed] = Speeds();
        rig.Player.upgrades[CharacterUpgradeType.MovementSpeed] = Speeds();
        // The link is set from worker to player, which is the direction the purchase below has to
        // follow.
        rig.Worker.mutualItems.Add(rig.Player);
        var raised = new List<object?>();
        rig.Events.onCharacterLevelUpgrade = new ObjectEvent();
        rig.Events.onCharacterLevelUpgrade.AddListener(new Recorder(raised));
        host.StepFrames(2);
        IdleInventory.EarnMoney(5);
        var view = View<CharacterUpgradeView>(v =>
        {
            v.item.idleItem = rig.Worker;
            v.item.upgradeType = CharacterUpgradeType.MovementSpeed;
        });
        Assert.Equal("$50", view.PriceLabel);
        Assert.False(view.ViewItem!.IsAvailable); // nobody hired yet
        Assert.False(view.BuyActive);

        // The upgrade costs 50, the balance is 5 and nobody is hired, yet the reward click still
        // raises the level.
        view.RewardButtonClick();
        Assert.Equal(5, IdleInventory.TotalMoney);
        Assert.Equal(7f, IdleInventory.GetCharacterData(rig.Worker)!.movementSpeed);
        Assert.Equal(7f, IdleInventory.GetCharacterData(rig.Player)!.movementSpeed);
        // Order counts in this comparison: the mutual character's event comes first, then that of
        // the item sold.
        Assert.Equal([rig.Player, rig.Worker], raised);
        Assert.Equal(("$90", "2"), (view.PriceLabel, view.BadgeLabel));
        // One of two levels is bought, hence a half.
        Assert.Equal(0.5f, view.ProgressShown);
    }

    [Fact]
    public void A_view_without_an_item_to_sell_says_so_and_a_building_view_only_shows()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new InventoryRig();
        host.StepFrames(2);
        var go = new GameObject("Empty");
        go.SetActive(false);
        var empty = go.AddComponent<CharacterHireView>();
        // Reload is called directly on the inactive object, so the exception reaches the assertion
        // without any activation.
        var error = Assert.Throws<ArgumentException>(empty.Reload);
        Assert.Equal("Idle item must be selected.", error.Message);

        var item = new BuildingItem { id = "mill" };
        item.upgrades[BuildingUpgradeType.ProduceDuration] = new IdleLevelUpgrade
        {
            list = [new IdleUpgradeSlot { value = 1.5f, cost = new Cost { amount = 40 } }, new IdleUpgradeSlot { value = 1f, cost = new Cost { amount = 80 } }],
        };
        var view = View<BuildingUpgradeView>(v =>
        {
            v.item.idleItem = item;
            v.item.upgradeType = BuildingUpgradeType.ProduceDuration;
        });
        Assert.NotNull(view.ViewItem); // no record yet: an empty display
        Assert.Equal("$0", view.PriceLabel);
        IdleInventory.SaveData(new BuildingPersistData(true, true, item), item.id);
        IdleInventory.EarnMoney(100);
        // The view was filled while no record existed, so it must be reloaded to pick up the saved
        // one.
        view.Reload();
        Assert.Equal(("$40", "2"), (view.PriceLabel, view.BadgeLabel));
        Assert.True(view.BuyActive);
        // The button is active and 100 would cover the price of 40, so unchanged money and level
        // show that the click itself does nothing here.
        view.BuyButtonClick();
        Assert.Equal(100, IdleInventory.TotalMoney); // its levels are sold at the building
        Assert.Equal(0, IdleInventory.GetBuildingData(item)!.GetUpgradeBy(BuildingUpgradeType.ProduceDuration)!.level);
    }

    /// <summary>
    /// Appends each payload to the caller's list, which keeps the order in which events were
    /// raised.
    /// </summary>
    private sealed class Recorder(List<object?> into) : IGameEventListener<object?>
    {
        public void OnEventRaised(object? item) => into.Add(item);
    }
}
