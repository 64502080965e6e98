/*
 * Tests the weapon shop from its first save to its closing: owned weapons and levels, buying and
 * upgrading with coins, advertisements, store purchases and the subscription, and the icons that
 * announce affordable things. Most tests build a shop, open its panel, select a card and call
 * OnButtonClick, then check the wallet, the live record, the saved file or the toasts. Anything
 * the shop reads while starting, such as a save file or an indicator controller, has to exist
 * before Ranged or Melee is called.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using BrevantApplovinMax;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Services.AppLovin;
using Korvath.Tests.game.meta.store;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;
using _Game.Scripts.Scripts_Korvath.Subscription;

namespace Korvath.Tests.game.meta.weaponshop;

public sealed class WeaponShopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own
    /// fixture, and Dispose tears it down afterwards.
    /// </summary>
    private readonly WeaponShopFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_fresh_install_saves_every_card_with_the_starter_owned_and_the_specials_at_their_levels()
    {
        _f.Ranged();
        Dictionary<WeaponTypes, WeaponSaveData> ranged = WeaponShopFixture.Stored("Weapons")!;
        // One record for each of the six cards, bought or not.
        Assert.Equal(6, ranged.Count);
        Assert.True(ranged[WeaponTypes.Pistol].hasBought);
        Assert.Equal(0, ranged[WeaponTypes.Pistol].level);
        Assert.False(ranged[WeaponTypes.Smg].hasBought);
        Assert.All([WeaponTypes.SpecialWeapon1, WeaponTypes.SpecialWeapon2], w =>
        {
            // The level is 15 although the fixture gives these weapons only three upgrades, so it
            // is set outright and not reached by upgrading.
            Assert.Equal(15, ranged[w].level);
            Assert.False(ranged[w].hasBought);
        });
        // The level is also handed to the data manager, which looks it up by the weapon's string
        // key and not by its type.
        Assert.Equal(15, _f.Data.weaponLevels["special_weapon_1"]);

        // The melee shop is built on the same fixture but saves under its own key, so its three
        // records do not mix with the six above.
        _f.Melee();
        Dictionary<WeaponTypes, WeaponSaveData> melee = WeaponShopFixture.Stored("MeleeWeapons")!;
        Assert.Equal(3, melee.Count);
        Assert.True(melee[WeaponTypes.Wrap].hasBought);
        Assert.Equal(0, melee[WeaponTypes.Wrap].level);
        Assert.Equal(9, melee[WeaponTypes.IronManBlade].level);
        Assert.False(melee[WeaponTypes.IronManBlade].hasBought);
    }

    [Fact]
    public void A_save_keeps_owned_weapons_and_their_levels_but_forces_the_specials_back_to_15()
    {
        // Three different cases: an owned weapon with a card, a special with a level that must be
        // replaced, and a weapon that has no card in this shop. The pistol is left out on purpose
        // to see that the starter is still granted.
        var saved = new Dictionary<WeaponTypes, WeaponSaveData>
        {
            [WeaponTypes.Smg] = new() { hasBought = true, level = 2 },
            [WeaponTypes.SpecialWeapon1] = new() { hasBought = true, level = 3 },
            [WeaponTypes.Kukri] = new() { hasBought = true, level = 1 },
        };
        // Saved before the shop is built, because the shop loads its records while it starts.
        EngineSaves.Save("Weapons", saved, WeaponShopUIController.FileOf("Weapons"));

        _f.Ranged();

        Assert.True(_f.Record(WeaponTypes.Smg).hasBought);
        Assert.Equal(2, _f.Record(WeaponTypes.Smg).level);
        Assert.Equal(15, _f.Record(WeaponTypes.SpecialWeapon1).level);
        Assert.True(_f.Record(WeaponTypes.Kukri).hasBought); // no card, but the record stays
        Assert.True(_f.Record(WeaponTypes.Pistol).hasBought);
    }

    [Fact]
    public void A_corrupt_save_starts_from_the_starter()
    {
        // The broken text goes straight to the file the shop will load, past the save code, which
        // would only write valid data. The folder may not exist yet in a fresh run, so it is
        // created first.
        string path = System.IO.Path.Combine(Application.persistentDataPath, WeaponShopUIController.FileOf("Weapons"));
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, "{ not json");
        _f.Ranged();
        Assert.True(_f.Record(WeaponTypes.Pistol).hasBought);
        Assert.False(_f.Record(WeaponTypes.Smg).hasBought);
    }

    [Fact]
    public void Buying_and_upgrading_spend_the_price_raise_the_stats_and_save()
    {
        _f.Ranged();
        // Coins can be earned only after Ranged, which sets up the wallet.
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 1000f);
        _f.Panel.Open();
        _f.Select(WeaponTypes.Smg);
        Assert.Contains("BUY", _f.Shop.buyButton!.tmpText!.text);

        // The weapon is not owned yet, so this click buys it: 1000 - 100 = 900.
        _f.Shop.OnButtonClick();

        Assert.Equal(900f, WeaponShopFixture.Wallet(CurrencyTypes.Coin));
        Assert.True(WeaponShopFixture.Stored("Weapons")![WeaponTypes.Smg].hasBought);
        Assert.True(_f.Card(WeaponTypes.Smg).equippedPartGo!.activeSelf);
        Assert.DoesNotContain("BUY", _f.Shop.buyButton.tmpText.text);

        // The same button now upgrades, since the weapon is owned. The first upgrade costs 50,
        // which leaves 850 and raises the level to 1.
        _f.Shop.OnButtonClick();

        Assert.Equal(850f, WeaponShopFixture.Wallet(CurrencyTypes.Coin));
        Assert.Equal(1, WeaponShopFixture.Stored("Weapons")![WeaponTypes.Smg].level);
        Assert.Equal(1, _f.Data.weaponLevels["smg"]);
        Assert.True(_f.Data.upgradeStats["smg"].TryGetBlock(UpgradeTypes.Damage, out UpgradeBlock damage));
        // Level 1 takes the first value of the damage container, 12, in place of the default 10;
        // the two are not added.
        Assert.Equal(12f, damage.value);

        // Closing on the owned card asks the weapon changer to equip it.
        var changed = new List<WeaponTypes>();
        // Subscribed just before closing, so the list holds only what closing raises and not
        // events from the purchase.
        WeaponShopUIController.OnWeaponChanged += changed.Add;
        _f.Panel.Close();
        Assert.Equal([WeaponTypes.Smg], changed);
    }

    [Fact]
    public void The_last_upgrade_hides_the_price_buttons_and_further_clicks_change_nothing()
    {
        _f.Ranged();
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 1000f);
        _f.Panel.Open();
        _f.Select(WeaponTypes.Pistol);
        // The pistol is owned from the start, so all three clicks are upgrades, costing 50, 100
        // and 150.
        for (int i = 0; i < 3; i++)
            _f.Shop.OnButtonClick();

        Assert.True(_f.Shop.IsMaxLevel(_f.Card(WeaponTypes.Pistol)));
        Assert.False(_f.Shop.buyButton!.gameObject.activeSelf);
        Assert.Equal(1000f - 50f - 100f - 150f, WeaponShopFixture.Wallet(CurrencyTypes.Coin));
        // The button is hidden by now, but the handler is called directly, so the handler itself
        // has to refuse at the top level. The balance stays at 700 and the level at 3.
        _f.Shop.OnButtonClick();
        Assert.Equal(3, _f.Record(WeaponTypes.Pistol).level);
        Assert.Equal(700f, WeaponShopFixture.Wallet(CurrencyTypes.Coin));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_gate_refuses_buying_and_upgrading_with_its_toast_and_spends_nothing(bool owned)
    {
        _f.Ranged();
        // BuyWeapon grants the weapon directly, without the gate or a price. That is how the owned
        // case gets to an upgrade click on a weapon whose purchase the gate would refuse.
        if (owned)
            _f.Shop.BuyWeapon(WeaponTypes.Deagle);
        // Enough for the 100 coin price and for the 50 coin upgrade, so a refusal can only come
        // from the level.
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 1000f);
        _f.Panel.Open();
        _f.Select(WeaponTypes.Deagle);

        _f.Shop.OnButtonClick();

        Assert.Contains(WeaponShopUIController.HigherLevelRequired, _f.Store.ToastsShown());
        Assert.Equal(1000f, WeaponShopFixture.Wallet(CurrencyTypes.Coin));
        Assert.Equal(owned, _f.Record(WeaponTypes.Deagle).hasBought);
        Assert.Equal(0, _f.Record(WeaponTypes.Deagle).level);
    }

    /// <summary>
    /// No coins are earned here, so the wallet is empty against a price of 100.
    /// </summary>
    [Fact]
    public void A_short_wallet_without_a_top_up_gives_not_enough_currency()
    {
        _f.Ranged();
        _f.Panel.Open();
        _f.Select(WeaponTypes.Smg);
        _f.Shop.OnButtonClick();
        Assert.Contains(WeaponShopUIController.NotEnoughCurrency, _f.Store.ToastsShown());
        Assert.False(_f.Record(WeaponTypes.Smg).hasBought);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_price_asks_for_an_advertisement_and_buys_only_when_it_was_watched(bool watched)
    {
        // The advertisement has to be loaded before the click, which shows it at once.
        var ads = StartAds();
        _f.Ranged();
        _f.Panel.Open();
        _f.Select(WeaponTypes.Shotgun);

        _f.Shop.OnButtonClick();

        AdPanel panel = MaxSdk.ShowingAd!;
        Assert.NotNull(panel);
        Assert.True(panel.IsRewarded);
        // After 5.1 seconds the watched case leaves through the close button. The other case shuts
        // the panel after one second, before the reward is due.
        _f.Store.T.Run(watched ? 5.1f : 1f);
        if (watched)
            panel.CloseButton.onClick.Invoke();
        else
            panel.Close();
        // Gives the result of the advertisement time to reach the shop before the record is read.
        _f.Store.T.Run(0.5f);
        Assert.Equal(watched, _f.Record(WeaponTypes.Shotgun).hasBought);
        Assert.NotNull(ads);
    }

    /// <summary>
    /// Brings the advertisement adapter up to the point where a rewarded advertisement is ready.
    /// The keys go into the settings first, then the adapter is loaded, looked up, initialized and
    /// started.
    /// </summary>
    private ApplovinMaxAdapter StartAds()
    {
        var t = _f.Store.T;
        t.Settings.applovinMaxSdkKey = "sdk-key";
        t.Settings.applovinMaxAndroidRewardedAdUnitId = "rewarded-unit";
        t.Settings.applovinMaxAndroidInterstitialAdUnitId = "inter-unit";
        ApplovinMaxLoader.Load();
        var adapter = (ApplovinMaxAdapter)AdapterLoader.GetAdapter<IApplovinMaxAdapter>()!;
        adapter.Initialize(null, null);
        adapter.StartWith(new AdConfig { IsRewardedAdsEnabled = true, IsInterstitialAdsEnabled = true, IsLoadAdsOnStart = true });
        // Loading takes several frames, so the host is pumped until both flags are set; a failure
        // here stops the test before the shop is involved.
        Assert.True(t.Pump(() => adapter.IsFinishedInitialization && adapter.IsRewardedAdReady));
        return adapter;
    }

    [Fact]
    public void A_store_weapon_is_bought_through_the_store_and_owned_when_the_purchase_succeeds()
    {
        _f.Ranged();
        _f.Panel.Open();
        _f.Select(WeaponTypes.SpecialWeapon1);
        // The cost group says zero coins, yet the button must not offer a plain purchase, because
        // this weapon is sold in the store.
        Assert.NotEqual("BUY", _f.Shop.buyButton!.tmpText!.text);

        _f.Shop.OnButtonClick();
        // The click only opens the purchase; this call completes it, and the weapon becomes owned
        // on success. The second special stays unowned, so the product is matched to its own
        // weapon.
        StoreFixture.Buy();

        Assert.Contains("success SpecialGun1", _f.Store.Events);
        Assert.True(_f.Record(WeaponTypes.SpecialWeapon1).hasBought);
        Assert.False(_f.Record(WeaponTypes.SpecialWeapon2).hasBought);
    }

    [Fact]
    public void The_subscription_blade_opens_the_paywall_from_the_weapon_shop_and_closing_on_an_unowned_card_equips_nothing()
    {
        _f.Melee();
        var paywall = StoreFixture.Panel<_Game.Scripts.Scripts_Korvath.Subscription.SubscriptionPanel>("Paywall");
        // The paywall is reached through this static property, so it is set before the click.
        IAPManager.SubscriptionPanel = paywall;
        _f.Panel.Open();
        _f.Select(WeaponTypes.IronManBlade);
        // The label shows the coming soon text, but the click below still opens the paywall.
        Assert.Equal(WeaponShopUIController.ComingSoonText, _f.Shop.buyButton!.tmpText!.text);

        _f.Shop.OnButtonClick();

        Assert.True(paywall.isOpened);
        Assert.Equal(SubscriptionPlacements.WeaponShop, paywall.CurrentPlacementId);
        var changed = new List<WeaponTypes>();
        WeaponShopUIController.OnWeaponChanged += changed.Add;
        // The selected blade is not owned, so closing must not raise the event. Closing on an
        // owned card does raise it.
        _f.Panel.Close();
        Assert.Empty(changed);
    }

    [Fact]
    public void Opening_selects_the_equipped_weapon_and_grows_its_card()
    {
        _f.Ranged();
        _f.Panel.Open();
        WeaponUIPart pistol = _f.Card(WeaponTypes.Pistol);
        Assert.Same(pistol, _f.Shop.currentWeaponUIPart);
        Assert.True(pistol.IsOpened);
        Assert.True(pistol.equippedPartGo!.activeSelf);
        // The card grows over time, so its scale is checked only after half a second, to two
        // decimals.
        _f.Store.T.Run(0.5f);
        Assert.Equal(WeaponUIPart.OpenScale, pistol.container!.transform.localScale.X, 2);
        // The pistol is owned at level 0, so the button shows the price of its first upgrade, 50.
        Assert.Contains("50", _f.Shop.buyButton!.tmpText!.text);
    }

    [Fact]
    public void The_building_icon_takes_currency_prices_of_ungated_weapons_and_leaves_out_advertisement_prices()
    {
        // Made before the shop, which registers its weapons with the icon while it starts.
        var indicators = new GameObject("Indicators").AddComponent<_Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController.BuildingIndicatorController>();
        var handler = new GameObject("WeaponShopIndicator").AddComponent<_Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController.BuildingIndicatorHandler>();
        indicators.weaponShopHandler = handler;
        _f.Ranged();

        Assert.True(handler.HasTarget("pistol"));     // the starter's first upgrade
        Assert.True(handler.HasTarget("smg"));        // its purchase price
        Assert.False(handler.HasTarget("deagle"));    // gated at level 5
        Assert.False(handler.HasTarget("shotgun"));   // priced in advertisements
        Assert.False(handler.HasTarget("special_weapon_1")); // sold in the store
    }

    [Fact]
    public void The_melee_shop_icon_takes_every_price_advertisements_included()
    {
        var indicators = new GameObject("Indicators").AddComponent<_Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController.BuildingIndicatorController>();
        var handler = new GameObject("MeleeIndicator").AddComponent<_Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController.BuildingIndicatorHandler>();
        indicators.meleeWeaponShopHandler = handler;
        var price = new _Game.Scripts.Scripts_Korvath.CharacterUpgrades.CostGroup(new _Game.Scripts.Scripts_Korvath.Exchange.CurrencyGroup(CurrencyTypes.Rewarded, 1f));
        _f.Melee();
        // The price is passed in directly and replaces the 100 coins the fixture gives this
        // weapon, so the test covers an advertisement price without another weapon list. Removing
        // the key afterwards must clear the target again.
        _f.Shop.UpdateIndicator("machette", price);
        Assert.True(handler.HasTarget("machette"));
        _f.Shop.RemoveWeaponFromIndicator("machette");
        Assert.False(handler.HasTarget("machette"));
    }
}
